using Conquest.Engine;

namespace Conquest.Game.SDKS;

/// <summary>
/// Starts the social service once per run. It also quiets the log for the rest of the run, but only below
/// warnings: a run's warnings and errors stay in the log, so a scripted run that met an error still fails and
/// tests can still read what went wrong.
/// </summary>
public sealed class FacebookInitControl : Component
{
    protected override void Awake() => Log.MinimumLevel = LogLevel.Warning;

    protected override void Start()
    {
        var social = World.Platform.Social;
        if (!social.IsInitialized)
        {
            social.Init();
        }
    }
}
