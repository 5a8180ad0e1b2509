using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A developer's button: restart from the loading screen, wipe progress and restart, or win the current city
/// at once. Each is bound to its button's click by the scene.
/// </summary>
/// <remarks>
/// The loading screen waits in scaled time, so a restart pressed while the game is paused sets the time scale
/// back to 1 first; the game scene would otherwise never come.
/// </remarks>
public sealed class RestartLevel : Component
{
    public const int LoadingScene = 0;

    private Button? _button;

    /// <summary>Makes this button non-interactable, then loads the loading screen.</summary>
    public void Restart()
    {
        Button.Interactable = false;
        Load();
    }

    /// <summary>Wipes the stored progress (the privacy choices are kept), loads the loading screen, then makes this button non-interactable.</summary>
    public void ResetGame()
    {
        StoredProgress.Wipe(GameServices.Preferences);
        Load();
        Button.Interactable = false;
    }

    /// <summary>Wins the city being fought, as if its last enemy had fallen.</summary>
    public void Win() => EventManager.OnWin.Invoke();

    protected override void Awake() => _button = GetComponent<Button>();

    private Button Button => _button ?? throw new InvalidOperationException($"'{Name}' has no button to make non-interactable.");

    private void Load()
    {
        Time.TimeScale = 1f;
        World.Scenes.LoadSceneAsync(LoadingScene);
    }
}
