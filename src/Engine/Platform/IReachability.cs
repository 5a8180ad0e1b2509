namespace Conquest.Engine;

/// <summary>Whether the device can reach a network now.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
