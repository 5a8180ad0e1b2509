namespace Conquest.Engine;

/// <summary>
/// The size of the screen the world is shown on, in pixels; the host keeps it current. Screen positions have
/// their origin at the bottom-left corner with y pointing up; a host whose window counts y downwards converts
/// at its edge.
/// </summary>
public sealed class ScreenInfo
{
    private int _width = 540;
    private int _height = 960;

    internal ScreenInfo()
    {
    }

    public int Width => _width;

    public int Height => _height;

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
    }
}
