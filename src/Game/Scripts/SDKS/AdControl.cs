using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The static ad request and result hub: a screen asks with its own object, and the answer comes back to every
/// listener, each acting only when the object is its own.
/// </summary>
public static class AdControl
{
    /// <summary>Show a rewarded ad for this requester.</summary>
    public static readonly GameEvent<GameObject> OnShowRewarded = new();

    /// <summary>Show an interstitial for this requester.</summary>
    public static readonly GameEvent<GameObject> OnShowInterstitial = new();

    /// <summary>The rewarded answer: the requester and whether the reward was earned.</summary>
    public static readonly GameEvent<GameObject, bool> OnGetRewardedResult = new();

    /// <summary>The interstitial for this requester closed (or could not be shown).</summary>
    public static readonly GameEvent<GameObject> OnCloseInsterstial = new();

    /// <summary>Whether a rewarded ad is loaded.</summary>
    public static readonly GameEvent<bool> OnLoadRewarded = new();

    public static void RemoveAllListeners()
    {
        OnShowRewarded.RemoveAllListeners();
        OnShowInterstitial.RemoveAllListeners();
        OnGetRewardedResult.RemoveAllListeners();
        OnCloseInsterstial.RemoveAllListeners();
        OnLoadRewarded.RemoveAllListeners();
    }
}
