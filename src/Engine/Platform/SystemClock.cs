namespace Conquest.Engine;

/// <summary>The machine's own local clock.</summary>
internal sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
