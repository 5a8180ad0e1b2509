namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>Which privacy screen applies to the player now.</summary>
public enum TamveroGdprType
{
    /// <summary>The consent service's own privacy options form.</summary>
    Default = 0,

    /// <summary>The game's own do-not-sell screen.</summary>
    Custom = 1,

    /// <summary>No privacy screen.</summary>
    None = 2,
}
