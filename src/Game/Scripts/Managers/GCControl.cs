using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A debug control that forces a full garbage collection.</summary>
public sealed class GCControl : Component
{
    public void StartGC()
    {
        GC.Collect();
        Log.Info("Started GC");
    }
}
