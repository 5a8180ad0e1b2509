namespace Conquest.Platform;

/// <summary>The consent choice the local stand-in keeps.</summary>
public enum LocalConsentState
{
    Undetermined,
    NotRequired,
    Accepted,
    Declined,
}
