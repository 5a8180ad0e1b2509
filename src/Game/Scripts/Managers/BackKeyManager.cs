using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The stack of open panels that pause the game: pushing one pauses, removing the last one resumes. The back
/// key removes the top panel, or with none open shows the exit dialog; closing the exit dialog always resumes.
/// </summary>
public sealed class BackKeyManager : Singleton<BackKeyManager>
{
    public readonly List<GameObject> _openUIs = [];

    /// <summary>The exit dialog.</summary>
    public GameObject? exitUI;

    /// <summary>While set, the back key is ignored.</summary>
    public bool _isclosed;

    /// <summary>Told true when the exit dialog opens and false when it closes.</summary>
    public GameEvent<bool> OnExitUIState { get; } = new();

    private Listeners? _sinceStart;

    /// <summary>Pushes a panel (the caller shows it) and pauses; a panel already on the stack is left alone.</summary>
    public void SetUI(GameObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (_openUIs.Contains(panel))
        {
            return;
        }

        _openUIs.Add(panel);
        Time.TimeScale = 0f;
    }

    /// <summary>Takes a panel off the stack and hides it; the last one off resumes the game.</summary>
    public void RemoveUI(GameObject panel)
    {
        if (!_openUIs.Remove(panel))
        {
            return;
        }

        panel.SetActive(false);
        if (ReferenceEquals(panel, exitUI))
        {
            CloseExitUI();
        }

        if (_openUIs.Count == 0)
        {
            Time.TimeScale = 1f;
        }
    }

    public void OpenExitUI()
    {
        OnExitUIState.Invoke(true);
        var dialog = ExitDialog;
        dialog.SetActive(true);
        SetUI(dialog);
    }

    /// <summary>Hides the exit dialog and resumes the game, whether or not other panels remain open.</summary>
    public void CloseExitUI()
    {
        OnExitUIState.Invoke(false);
        var dialog = ExitDialog;
        dialog.SetActive(false);
        _openUIs.Remove(dialog);
        Time.TimeScale = 1f;
    }

    public void OpenManager() => _isclosed = false;

    public void CloseManager() => _isclosed = true;

    protected override void Start() => (_sinceStart = new() { { EventManager.OnRetry, OpenManager }, { EventManager.OnContinue, OpenManager } }).AddAll();

    protected override void Update()
    {
        if (_isclosed || !World.Input.BackPressed)
        {
            return;
        }

        if (_openUIs.Count == 0)
        {
            OpenExitUI();
        }
        else
        {
            RemoveUI(_openUIs[^1]);
        }
    }

    protected override void OnDisable()
    {
        OnExitUIState.RemoveAllListeners();
        _sinceStart?.RemoveAll();
    }

    private GameObject ExitDialog => exitUI ?? throw new InvalidOperationException($"The back-key manager on '{Name}' has no exit dialog.");
}
