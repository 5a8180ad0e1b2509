namespace Conquest.Engine;

/// <summary>The social service: whether it has started, and its start without callbacks.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Init();
}
