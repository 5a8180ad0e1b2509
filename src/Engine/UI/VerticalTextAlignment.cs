/*
 * Vertical placement choices for text; an unset field means Top, value 0.
 */
namespace Conquest.Engine;

public enum VerticalTextAlignment
{
    Top,
    Middle,
    Bottom,
}
