using Conquest.Engine;

namespace Conquest.Content;

/// <summary>The colours the content is painted in, named once so every scene agrees.</summary>
internal static class Palette
{
    public static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    public static readonly Color Money = new(0.36f, 0.78f, 0.38f);
    public static readonly Color Ink = new(0.07f, 0.16f, 0.29f);
    public static readonly Color PanelDark = new(0.1f, 0.13f, 0.2f);
    public static readonly Color Bar = new(0.3f, 0.82f, 0.4f);
    public static readonly Color BarBack = new(0.12f, 0.16f, 0.22f);
    public static readonly Color Field = new(0.42f, 0.64f, 0.35f);
    public static readonly Color Road = new(0.55f, 0.52f, 0.47f);

    /// <summary>A button that neither goes on nor stops: the privacy settings, the developer's buttons.</summary>
    public static readonly Color Quiet = new(0.3f, 0.36f, 0.48f);

    /// <summary>A button that stops or erases something.</summary>
    public static readonly Color Stop = new(0.85f, 0.3f, 0.25f);

    /// <summary>A button that goes on or buys.</summary>
    public static readonly Color Go = new(0.2f, 0.7f, 0.35f);

    /// <summary>A button that shows a rewarded ad.</summary>
    public static readonly Color Ad = new(0.95f, 0.6f, 0.15f);

    /// <summary>The panels' cards, the rows on them, and the captions on those.</summary>
    public static readonly Color Card = new(0.1f, 0.14f, 0.22f);
    public static readonly Color Row = new(0.16f, 0.2f, 0.3f);
    public static readonly Color Caption = new(0.72f, 0.78f, 0.88f);

    /// <summary>The ground of each city, by its place in the chain.</summary>
    public static Color Ground(int city) => (city % 3) switch
    {
        0 => new Color(0.78f, 0.66f, 0.45f),
        1 => new Color(0.72f, 0.6f, 0.42f),
        _ => new Color(0.74f, 0.7f, 0.5f),
    };
}
