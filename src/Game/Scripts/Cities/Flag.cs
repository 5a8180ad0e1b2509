using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A city's flag: taken when the city's enemies are all dead.</summary>
public class Flag : Component
{
    /// <summary>Where the home base stops after this flag's zone opened the next city.</summary>
    public GameObject? _gatePoint;
}
