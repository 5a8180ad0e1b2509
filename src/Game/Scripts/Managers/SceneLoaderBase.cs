using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// What the two scene loaders share: at start, a routine loads <see cref="_scene"/> asynchronously while the
/// bar <see cref="_loader"/> fills to full over <see cref="FillSeconds"/> and the routine waits as long (scaled
/// time); right after the routine starts the ad hub's actions are cleared, since their listeners belonged to
/// the scene being left. Disabling the loader stops its routine, so a held scene never activates.
/// </summary>
public abstract class SceneLoaderBase : Component
{
    public const float FillSeconds = 3f;

    /// <summary>The loading bar, whose fill is tweened.</summary>
    public Image? _loader;

    /// <summary>The build index of the scene to load.</summary>
    public int _scene;

    private Routine? _loadRoutine;

    /// <summary>Whether the loaded scene waits for the end of the fill before it replaces the current one.</summary>
    protected abstract bool HoldsActivation { get; }

    protected override void Start()
    {
        _loadRoutine = StartCoroutine(Load());
        AdControl.RemoveAllListeners();
    }

    protected override void OnDisable()
    {
        if (_loadRoutine is not null)
        {
            StopCoroutine(_loadRoutine);
            _loadRoutine = null;
        }
    }

    private IEnumerator<Wait> Load()
    {
        var operation = World.Scenes.LoadSceneAsync(_scene);
        operation.AllowSceneActivation = !HoldsActivation;
        if (_loader is { } bar)
        {
            World.Tweens.Fill(bar, 1f, FillSeconds);
        }

        yield return Wait.Seconds(FillSeconds);
        operation.AllowSceneActivation = true;
        _loadRoutine = null;
    }
}
