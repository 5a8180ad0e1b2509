namespace Conquest.Game.Tests.SDKS;

/// <summary>An ad service whose rewarded readiness the test sets; nothing is shown, so a test answers the requests itself.</summary>
internal sealed class SwitchAds : ApplovinControl
{
    public bool Ready { get; set; }

    public override bool ISReadyRewarded() => Ready;
}
