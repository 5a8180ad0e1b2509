using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A requester's side of the rewarded-ad conversation on the <see cref="AdControl"/> hub, with the requester's
/// own object: whether an ad may be offered now, the ask, and whether an answer is its own. Every answer reaches
/// every listener, so each requester acts only on its own.
/// </summary>
/// <remarks>
/// <see cref="IsReady"/> is the one readiness test of the offers: the ad control exists (it does not before the
/// ad service came up in a scene) and a loaded ad with allowance left stands. An offer shows its button while it
/// holds and asks through <see cref="AskWhenReady"/>, which looks again, since the ad may have gone since the
/// button showed. An offer whose press asks as it is (its button showed only while an ad was ready) uses
/// <see cref="Ask"/>; the ad control then shows the ad if one is still loaded, and no answer comes otherwise.
/// </remarks>
public readonly record struct AdRequest(GameObject Requester)
{
    /// <summary>A rewarded ad may be offered now.</summary>
    public static bool IsReady => ApplovinControl.instance?.ISReadyRewarded() == true;

    /// <summary>Asks for a rewarded ad for the requester.</summary>
    public void Ask() => AdControl.OnShowRewarded.Invoke(Requester);

    /// <summary>Asks for a rewarded ad when one may be offered now; answers whether it asked.</summary>
    public bool AskWhenReady()
    {
        if (!IsReady)
        {
            return false;
        }

        Ask();
        return true;
    }

    /// <summary>Whether a rewarded answer for <paramref name="answered"/> is this requester's.</summary>
    public bool IsMine(GameObject answered) => ReferenceEquals(answered, Requester);
}
