namespace Conquest.Game;

/// <summary>The attribution gateway: counts milestones and sends their events.</summary>
public static class AdjustManager
{
    /// <summary>A city was completed.</summary>
    public static void LevelCompletedEvent() => GameServices.World.Log.Info("Level completed (attribution)");
}
