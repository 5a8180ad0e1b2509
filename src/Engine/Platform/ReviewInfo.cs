namespace Conquest.Engine;

/// <summary>What one review request asks the launch to show; opaque to the game.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        Id = id;
    }

    public string Id { get; }
}
