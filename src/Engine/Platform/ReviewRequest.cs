namespace Conquest.Engine;

/// <summary>How a review request ended: <see cref="ErrorCode"/> 0 and the info, or an error code and none.</summary>
public readonly record struct ReviewRequest(int ErrorCode, ReviewInfo? Info)
{
    public bool Failed => ErrorCode != 0 || Info is null;

    public static ReviewRequest Error(int code) => new(code == 0 ? -1 : code, null);
}
