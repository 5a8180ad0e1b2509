namespace Conquest.Platform;

/// <summary>How the stand-in ad network behaves, so every notification path can be reached; the game always runs it filling.</summary>
public enum SimulatedAdProfile
{
    /// <summary>Starts, fills every load and shows every ad.</summary>
    Fill,

    /// <summary>Starts, but every load ends without an ad (an interstitial's load reports its failure).</summary>
    NoFill,

    /// <summary>Its start ends without success.</summary>
    FailingStart,

    /// <summary>Starts and fills, but every show fails to display.</summary>
    FailingShow,
}
