namespace Conquest.Platform;

/// <summary>How the local consent stand-in answers an update; the game always runs <see cref="Required"/>.</summary>
public enum LocalConsentAnswer
{
    /// <summary>While the choice is undetermined, the form is required.</summary>
    Required,

    /// <summary>An undetermined choice becomes "not required" (and is kept so): no form, ads allowed.</summary>
    NotRequired,

    /// <summary>Every update answers an error.</summary>
    UpdateError,
}
