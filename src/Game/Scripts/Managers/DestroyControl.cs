using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Removes its object once the player is <see cref="_level"/> cities past the city that holds it (the object's
/// grandparent, among the level manager's children).
/// </summary>
public sealed class DestroyControl : Component
{
    public int _level;

    private Listeners? _sinceStart;

    public void OnDestroyControl()
    {
        try
        {
            var city = Transform.Parent?.Parent ?? throw new InvalidOperationException($"'{Name}' does not sit two levels below a city.");
            if (LevelManager.Required.CitiesAhead(city.GetSiblingIndex()) <= -_level)
            {
                Destroy(GameObject);
            }
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    protected override void Start()
    {
        (_sinceStart = new() { { EventManager.OnStartNextLevel, OnDestroyControl } }).AddAll();
        OnDestroyControl();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();
}
