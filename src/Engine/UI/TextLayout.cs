using System.Numerics;

namespace Conquest.Engine;

/// <summary>One line of a laid-out text: a stretch of <see cref="TextLayout.Text"/> and its runs.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, int FirstRun, int RunCount);

/// <summary>
/// A stretch of one line in one style. <see cref="X"/> and <see cref="Width"/> are in canvas units from the
/// line's left end; <see cref="Color"/> is the rich-text colour, none for the text's own; <see cref="Link"/>
/// indexes the text's link ids, -1 outside links.
/// </summary>
public readonly record struct TextRun(int Start, int Length, float X, float Width, Color? Color, int Link);

/// <summary>
/// A text broken into lines and style runs, in canvas units (reference pixels on a screen-space canvas). Lines
/// break at '\n'; with wrapping on they also break before a word that would pass the right edge, and inside a
/// word that is wider than the whole line. The blanks where a line wraps belong to neither line. A paragraph
/// holding Arabic presentation forms was shaped into display order, so its reading starts at its right end: it
/// is broken from the right, the top line taking the rightmost words. A text that may shrink
/// (<see cref="Engine.Text.ShrinkLimit"/>) is laid out at the largest size that fits its rectangle. It is
/// rebuilt only when the text, its style, the rectangle or the measurer changes; reading it allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];
    private readonly List<TextRun> _runs = [];

    /// <summary>How many sizes are tried between the smallest and the largest when looking for the one that fits.</summary>
    private const int ShrinkSteps = 8;

    // What the layout was made from; any change rebuilds it.
    private int _sourceVersion = -1;
    private float _requestedSize;
    private float _shrinkLimit;
    private float _boxWidth;
    private float _boxHeight;
    private bool _bold;
    private bool _wrap;
    private float _size;
    private float _width;
    private bool _brokeWord;
    private FontAsset? _font;
    private ITextMeasurer? _measurer;

    internal TextLayout()
    {
    }

    /// <summary>The visible characters (rich-text tags removed) that lines and runs point into.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>The size the text is laid out at: its own, or smaller when it shrank to fit.</summary>
    public float FontSize => _size;

    /// <summary>
    /// Whether the text fits the rectangle it was laid out for: every line within the width, all lines within
    /// the height, and no word broken across two lines.
    /// </summary>
    public bool Fits { get; private set; }

    public float LineHeight { get; private set; }

    public int LineCount => _lines.Count;

    public int RunCount => _runs.Count;

    /// <summary>The height of all lines together.</summary>
    public float Height => LineHeight * _lines.Count;

    public TextAlignment Alignment { get; private set; }

    public VerticalTextAlignment VerticalAlignment { get; private set; }

    public TextLine GetLine(int index) => _lines[index];

    public TextRun GetRun(int index) => _runs[index];

    /// <summary>
    /// Where a line starts on the screen inside <paramref name="rect"/>: its left end and its top (screen y is
    /// up), after horizontal and vertical alignment, with <paramref name="scale"/> screen pixels per canvas unit.
    /// </summary>
    public Vector2 LineOrigin(int line, ScreenRect rect, float scale)
    {
        float width = _lines[line].Width * scale;
        float x = Alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.Right - width,
            _ => rect.X + ((rect.Width - width) / 2f),
        };

        float block = Height * scale;
        float top = VerticalAlignment switch
        {
            VerticalTextAlignment.Top => rect.Top,
            VerticalTextAlignment.Bottom => rect.Bottom + block,
            _ => rect.Top - ((rect.Height - block) / 2f),
        };

        return new Vector2(x, top - (line * LineHeight * scale));
    }

    /// <summary>Whether the text passes the edges of <paramref name="rect"/>, so that drawing must clip it.</summary>
    public bool Overflows(ScreenRect rect, float scale)
    {
        const float Slack = 0.5f;
        if ((Height * scale) > rect.Height + Slack)
        {
            return true;
        }

        for (int i = 0; i < _lines.Count; i++)
        {
            if ((_lines[i].Width * scale) > rect.Width + Slack)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The run under a screen point, or -1.</summary>
    public int RunAt(Vector2 point, ScreenRect rect, float scale)
    {
        if (scale <= 0f)
        {
            return -1;
        }

        for (int line = 0; line < _lines.Count; line++)
        {
            var origin = LineOrigin(line, rect, scale);
            if (point.Y > origin.Y || point.Y <= origin.Y - (LineHeight * scale))
            {
                continue;
            }

            float x = (point.X - origin.X) / scale;
            var info = _lines[line];
            for (int r = info.FirstRun; r < info.FirstRun + info.RunCount; r++)
            {
                var run = _runs[r];
                if (x >= run.X && x < run.X + run.Width)
                {
                    return r;
                }
            }
        }

        return -1;
    }

    internal void Update(Text text, RichTextMarkup source, int sourceVersion, ITextMeasurer measurer, float width, float height)
    {
        Alignment = text.Alignment;
        VerticalAlignment = text.VerticalAlignment;
        bool wrap = text.WordWrap;
        if (sourceVersion == _sourceVersion && _requestedSize == text.FontSize && _shrinkLimit == text.ShrinkLimit && _bold == text.Bold
            && _wrap == wrap && SameLength(_boxWidth, width) && SameLength(_boxHeight, height) && ReferenceEquals(_font, text.Font)
            && ReferenceEquals(_measurer, measurer))
        {
            return;
        }

        _sourceVersion = sourceVersion;
        _requestedSize = text.FontSize;
        _shrinkLimit = text.ShrinkLimit;
        _bold = text.Bold;
        _wrap = wrap;
        _boxWidth = width;
        _boxHeight = height;
        _width = wrap ? width : 0f;
        _font = text.Font;
        _measurer = measurer;
        Text = source.Plain;
        BuildAt(_requestedSize, source);
        if (Fits || _shrinkLimit >= 1f)
        {
            return;
        }

        // The largest size that fits, between the smallest allowed and the text's own.
        float smallest = _requestedSize * _shrinkLimit;
        BuildAt(smallest, source);
        if (!Fits)
        {
            return;
        }

        float low = smallest;
        float high = _requestedSize;
        for (int i = 0; i < ShrinkSteps; i++)
        {
            float middle = (low + high) / 2f;
            BuildAt(middle, source);
            (low, high) = Fits ? (middle, high) : (low, middle);
        }

        BuildAt(low, source);
    }

    // A world-space canvas's size comes back through its scale, which wobbles in the last bits as the camera
    // moves; that is no reason to lay the text out again.
    private static bool SameLength(float a, float b) => a == b || MathF.Abs(a - b) <= 1e-4f * MathF.Max(1f, MathF.Abs(b));

    private static bool Within(float length, float box) => length <= box + (1e-3f * MathF.Max(1f, box));

    private void BuildAt(float size, RichTextMarkup source)
    {
        _size = size;
        LineHeight = _measurer!.LineHeight(_font, size, _bold);
        _brokeWord = false;
        Build(source);
        bool fits = !_brokeWord && Within(Height, _boxHeight);
        for (int i = 0; fits && i < _lines.Count; i++)
        {
            fits = Within(_lines[i].Width, _boxWidth);
        }

        Fits = fits;
    }

    private float Measure(int start, int end) => end <= start ? 0f : _measurer!.Measure(Text.AsSpan(start, end - start), _font, _size, _bold);

    private void Build(RichTextMarkup source)
    {
        _lines.Clear();
        _runs.Clear();
        string text = Text;
        int paragraph = 0;
        while (true)
        {
            int end = text.IndexOf('\n', paragraph);
            int paragraphEnd = end < 0 ? text.Length : end;
            BreakParagraph(paragraph, paragraphEnd);
            if (end < 0)
            {
                break;
            }

            paragraph = end + 1;
        }

        for (int i = 0; i < _lines.Count; i++)
        {
            SplitRuns(i, source.Spans);
        }
    }

    private void BreakParagraph(int start, int end)
    {
        string text = Text;
        if (!_wrap || _width <= 0f)
        {
            AddLine(start, TrimEnd(start, end));
            return;
        }

        if (IsDisplayOrderRightToLeft(start, end))
        {
            BreakFromRight(start, end);
            return;
        }

        int lineStart = start;
        int fitEnd = -1;
        int i = start;
        while (i < end)
        {
            int wordEnd = i;
            while (wordEnd < end && text[wordEnd] != ' ')
            {
                wordEnd++;
            }

            if (Measure(lineStart, wordEnd) <= _width)
            {
                fitEnd = wordEnd;
                i = wordEnd;
                while (i < end && text[i] == ' ')
                {
                    i++;
                }

                continue;
            }

            if (fitEnd < 0)
            {
                // The first word of the line is wider than the line: break inside it.
                _brokeWord = true;
                int cut = LongestFit(lineStart, wordEnd);
                AddLine(lineStart, cut);
                while (cut < end && text[cut] == ' ')
                {
                    cut++;
                }

                lineStart = cut;
                i = cut;
                continue;
            }

            AddLine(lineStart, fitEnd);
            lineStart = i;
            fitEnd = -1;
        }

        if (lineStart < end || fitEnd >= 0 || lineStart == start)
        {
            AddLine(lineStart, TrimEnd(lineStart, end));
        }
    }

    private bool IsDisplayOrderRightToLeft(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            if (ArabicLetters.IsPresentationForm(Text[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lines taken from the right end of a paragraph in display order, as many words as fit each time; a word
    /// wider than the line is cut from its right end too.
    /// </summary>
    private void BreakFromRight(int start, int end)
    {
        string text = Text;
        int lineEnd = TrimEnd(start, end);
        while (lineEnd > start)
        {
            int fitStart = -1;
            int i = lineEnd;
            while (i > start)
            {
                int wordStart = i;
                while (wordStart > start && text[wordStart - 1] != ' ')
                {
                    wordStart--;
                }

                if (Measure(wordStart, lineEnd) > _width)
                {
                    if (fitStart < 0)
                    {
                        _brokeWord = true;
                        fitStart = i = LongestFitFromRight(wordStart, lineEnd);
                    }

                    break;
                }

                fitStart = wordStart;
                i = wordStart;
                while (i > start && text[i - 1] == ' ')
                {
                    i--;
                }
            }

            AddLine(fitStart, lineEnd);
            lineEnd = i;
        }
    }

    /// <summary>The start of the longest stretch ending at <paramref name="end"/> that fits, one character at least.</summary>
    private int LongestFitFromRight(int start, int end)
    {
        int fit = PreviousBoundary(end);
        for (int i = PreviousBoundary(fit); i >= start && Measure(i, end) <= _width; i = PreviousBoundary(i))
        {
            fit = i;
            if (i == start)
            {
                break;
            }
        }

        return Math.Max(fit, start);
    }

    private int PreviousBoundary(int i) => i - (i >= 2 && char.IsLowSurrogate(Text[i - 1]) && char.IsHighSurrogate(Text[i - 2]) ? 2 : 1);

    /// <summary>The end of the longest stretch from <paramref name="start"/> that fits, one character at least.</summary>
    private int LongestFit(int start, int end)
    {
        int fit = NextBoundary(start);
        for (int i = NextBoundary(fit); i <= end && Measure(start, i) <= _width; i = NextBoundary(i))
        {
            fit = i;
            if (i == end)
            {
                break;
            }
        }

        return Math.Min(fit, end);
    }

    // Never between the two halves of a surrogate pair.
    private int NextBoundary(int i) => i + (i + 1 < Text.Length && char.IsHighSurrogate(Text[i]) && char.IsLowSurrogate(Text[i + 1]) ? 2 : 1);

    private int TrimEnd(int start, int end)
    {
        while (end > start && Text[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private void AddLine(int start, int end) => _lines.Add(new TextLine(start, end - start, Measure(start, end), 0, 0));

    private void SplitRuns(int index, List<StyleSpan> spans)
    {
        var line = _lines[index];
        int lineEnd = line.Start + line.Length;
        int first = _runs.Count;
        for (int s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            int from = Math.Max(span.Start, line.Start);
            int to = Math.Min(span.Start + span.Length, lineEnd);
            if (to > from)
            {
                _runs.Add(new TextRun(from, to - from, Measure(line.Start, from), Measure(from, to), span.Color, span.Link));
            }
        }

        _lines[index] = line with { FirstRun = first, RunCount = _runs.Count - first };
    }
}
