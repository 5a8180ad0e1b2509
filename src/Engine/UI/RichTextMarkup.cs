using System.Globalization;
using System.Text;

namespace Conquest.Engine;

/// <summary>A stretch of a text's visible characters that share one colour and one link.</summary>
internal readonly record struct StyleSpan(int Start, int Length, Color? Color, int Link);

/// <summary>
/// Rich text with colour and link tags: <c>&lt;color=#RRGGBB&gt;</c> (also <c>#RRGGBBAA</c>, quoted or not)
/// up to <c>&lt;/color&gt;</c>, and <c>&lt;link="id"&gt;</c> (quotes optional) up to <c>&lt;/link&gt;</c>. Tags
/// nest; the innermost open one applies. A closing tag with nothing open is dropped. Anything else between
/// angle brackets, a colour that is not hex, or a tag that never closes its bracket stays as literal text.
/// Tag names ignore letter case.
/// </summary>
internal sealed class RichTextMarkup
{
    private readonly StringBuilder _builder = new();
    private readonly List<Color> _colors = [];
    private readonly List<int> _links = [];

    /// <summary>The visible characters, tags removed.</summary>
    public string Plain { get; private set; } = string.Empty;

    public List<StyleSpan> Spans { get; } = [];

    public List<string> LinkIds { get; } = [];

    public void Parse(string value, bool rich)
    {
        Spans.Clear();
        LinkIds.Clear();
        _colors.Clear();
        _links.Clear();
        if (!rich || !value.Contains('<', StringComparison.Ordinal))
        {
            Plain = value;
            if (value.Length > 0)
            {
                Spans.Add(new StyleSpan(0, value.Length, null, -1));
            }

            return;
        }

        _builder.Clear();
        int spanStart = 0;
        int i = 0;
        while (i < value.Length)
        {
            if (value[i] == '<')
            {
                // The stretch before a tag keeps the style it had; a stretch split by a tag that turns out not to
                // be one (or to change nothing) is joined again.
                int close = value.IndexOf('>', i + 1);
                if (close > i)
                {
                    spanStart = Flush(spanStart);
                    if (TryApply(value.AsSpan(i + 1, close - i - 1)))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            _builder.Append(value[i]);
            i++;
        }

        Flush(spanStart);
        Plain = _builder.ToString();
    }

    private int Flush(int start)
    {
        int end = _builder.Length;
        if (end > start)
        {
            Color? color = _colors.Count > 0 ? _colors[^1] : null;
            int link = _links.Count > 0 ? _links[^1] : -1;
            var last = Spans.Count > 0 ? Spans[^1] : default;
            if (Spans.Count > 0 && last.Color == color && last.Link == link && last.Start + last.Length == start)
            {
                Spans[^1] = last with { Length = last.Length + (end - start) };
            }
            else
            {
                Spans.Add(new StyleSpan(start, end - start, color, link));
            }
        }

        return end;
    }

    private bool TryApply(ReadOnlySpan<char> tag)
    {
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (_colors.Count > 0)
            {
                _colors.RemoveAt(_colors.Count - 1);
            }

            return true;
        }

        if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase))
        {
            if (_links.Count > 0)
            {
                _links.RemoveAt(_links.Count - 1);
            }

            return true;
        }

        if (TryValue(tag, "color", out var colorText))
        {
            if (!TryParseHex(colorText, out var color))
            {
                return false;
            }

            _colors.Add(color);
            return true;
        }

        if (TryValue(tag, "link", out var id))
        {
            LinkIds.Add(id.ToString());
            _links.Add(LinkIds.Count - 1);
            return true;
        }

        return false;
    }

    /// <summary>Splits <c>name=value</c>, the value optionally in single or double quotes.</summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length || tag[name.Length] != '=' || !tag[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        value = tag[(name.Length + 1)..];
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        return true;
    }

    private static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            return false;
        }

        if (text.Length == 7)
        {
            bits = (bits << 8) | 0xFF;
        }

        color = Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
        return true;
    }
}
