using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A light placeholder among the level manager's children where a city will be: once the stored level comes
/// within one city of it, it puts in its place the city loaded from the resource "Levels/" plus its own object
/// name, and goes.
/// </summary>
public sealed class CityLoadControl : Component
{
    public const string ResourceFolder = "Levels/";
    public const string MissingTemplateMessage = "Prefab bulunamadı. Lütfen ismi kontrol edin.";

    /// <summary>The object name the loaded city takes (the city's name).</summary>
    public string _name = string.Empty;

    /// <summary>Swaps in the city when its place is at most one past the stored level.</summary>
    public void EnableCity()
    {
        try
        {
            int index = Transform.GetSiblingIndex();
            if (LevelManager.Required.CitiesAhead(index) > 1)
            {
                return;
            }

            var template = World.Resources.Load<Prefab>(ResourceFolder + Name);
            if (template is null)
            {
                CrashControl.CrashError(MissingTemplateMessage);
                return;
            }

            var parent = Transform.Parent;
            var city = World.Instantiate(template, Transform.Position, Transform.Rotation, parent);
            city.Name = _name;
            city.Transform.SetSiblingIndex(index);
            Transform.SetParent(null);
            city.SetActive(true);
            Destroy(GameObject);
        }
        catch (Exception failure)
        {
            CrashControl.CrashError(failure.Message);
        }
    }

    protected override void Start()
    {
        EventManager.OnCompleteLevel.AddListener(EnableCity); // kept for the whole scene; the bus is cleared at its end
        EnableCity();
    }
}
