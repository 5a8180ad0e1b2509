/*
 * TextLayout.LineOrigin turns this into each line's left end, centring unlisted values.
 */
namespace Conquest.Engine;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
