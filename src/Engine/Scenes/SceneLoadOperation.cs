namespace Conquest.Engine;

/// <summary>
/// An asynchronous scene load. The scene is ready at the end of the frame it was asked in (progress 0.9); from
/// the next frame on it replaces the current scene at the end of the first frame in which activation is
/// allowed. While activation is held the progress stays at 0.9.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, int requestFrame)
    {
        BuildIndex = buildIndex;
        RequestFrame = requestFrame;
    }

    public int BuildIndex { get; }

    /// <summary>0 when asked, 0.9 when ready and waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the loaded scene waits; set it to true to let the switch happen.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True when a later load was asked before this one switched; it will never complete.</summary>
    public bool IsSuperseded { get; internal set; }

    /// <summary>Raised on the main thread right after the new scene's creation and enable hooks ran.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int RequestFrame { get; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
