using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The font for each locale, by the locale's sort order; loaded by the resource name "FontData".</summary>
public sealed class FontData : DataAsset
{
    public const string ResourceName = "FontData";

    public FontAsset _defaultFont = new("Default");

    public List<FontAsset> _fonts = [];

    /// <summary>Gives the text the font at <paramref name="index"/>, or the default font outside the list.</summary>
    public void SetFont(Text text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Font = index >= 0 && index < _fonts.Count ? _fonts[index] : _defaultFont;
    }
}
