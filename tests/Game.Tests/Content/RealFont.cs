using Conquest.Content;
using Conquest.Engine;

namespace Conquest.Game.Tests.Content;

/// <summary>
/// The desktop's interface font as a test reads it: the content's font files, their real metrics, and a
/// measurer built from them as the desktop builds its own. The files come with Debian's fonts-dejavu-core,
/// which the README asks for and CI installs.
/// </summary>
internal static class RealFont
{
    private static readonly Lazy<string> _regular = new(() => File(InterfaceFont.RegularFiles));
    private static readonly Lazy<string> _bold = new(() => File(InterfaceFont.BoldFiles));
    private static readonly Lazy<TrueTypeMetrics> _regularMetrics = new(() => TrueTypeMetrics.Load(_regular.Value));
    private static readonly Lazy<TrueTypeMetrics> _boldMetrics = new(() => TrueTypeMetrics.Load(_bold.Value));
    private static readonly Lazy<GlyphTextMeasurer> _measurer = new(() =>
        new GlyphTextMeasurer(InterfaceFont.Advances(_regular.Value), InterfaceFont.Advances(_bold.Value), InterfaceFont.LineSpacing));

    public static TrueTypeMetrics Regular => _regularMetrics.Value;

    public static TrueTypeMetrics Bold => _boldMetrics.Value;

    public static GlyphTextMeasurer Measurer => _measurer.Value;

    private static string File(IReadOnlyList<string> files) => InterfaceFont.Find(files)
        ?? throw new InvalidOperationException($"The interface font is not installed (Debian: fonts-dejavu-core); looked for {string.Join(", ", files)}.");
}
