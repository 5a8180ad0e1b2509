using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A city of the level manager: the object's name is the city's name.</summary>
public class CityControl : Component
{
    /// <summary>The city's flag object.</summary>
    public GameObject? flag;

    /// <summary>Opens the city: wakes its ground and content.</summary>
    public virtual void EnabledTheCity()
    {
    }

    /// <summary>Closes the conquered city.</summary>
    public virtual void CompletedCity()
    {
    }
}
