using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The no-connection watch: every 2 s of real time (so also while paused) it puts the no-connection dialog on
/// the back-key stack while the device is offline and takes it off once online. The back key can close the
/// dialog; the next offline check brings it back. The watch ends for good when the remote switch
/// "NETWORK_CONTROL" is found off (the dialog is taken off first) or when this component is found disabled.
/// </summary>
public sealed class NetworkController : Component
{
    public const float CheckSeconds = 2f;

    /// <summary>The dialog; not this component's own object, which must stay active for the watch to run.</summary>
    public GameObject? _noConnectionPanel;

    private static readonly Wait _checkWait = Wait.RealSeconds(CheckSeconds);

    protected override void Start() => StartCoroutine(Watch());

    private IEnumerator<Wait> Watch()
    {
        while (true)
        {
            yield return _checkWait;
            var panel = _noConnectionPanel ?? throw new InvalidOperationException($"The network watch on '{Name}' has no dialog.");
            var keys = BackKeyManager.instance;
            if (RemoteConfigManager.instance is { } remote && !remote.GetNetworkControl())
            {
                keys?.RemoveUI(panel);
                yield break;
            }

            if (World.Platform.Reachability.IsReachable)
            {
                keys?.RemoveUI(panel);
            }
            else if (keys is not null)
            {
                keys.SetUI(panel);
                panel.SetActive(true);
            }

            if (!Enabled)
            {
                yield break;
            }
        }
    }
}
