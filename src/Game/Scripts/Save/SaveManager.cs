using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A saved stage switcher: its children are the stages still to come, the first being the current one; the
/// counter stored under <see cref="_id"/> says how many stages were passed, so the right stage comes back on
/// every start. Advancing destroys the current stage and shows the next; stages are only ever activated.
/// </summary>
/// <remarks>
/// A stored counter outside the stages (an edited store) is taken into them, with one warning naming the key:
/// past the last stage the last shows, below 0 the first. Where only the first children are stages
/// (<see cref="_stageCount"/>), the children after them are never taken for stages, whatever is stored.
/// </remarks>
public class SaveManager : Component
{
    /// <summary>The stored-preference key of the stage counter.</summary>
    public string _id = string.Empty;

    /// <summary>How many of the first children are stages; 0: every child is one.</summary>
    public int _stageCount;

    /// <summary>The stage shown now.</summary>
    public GameObject? currentObject { get; protected set; }

    protected int StoredCount
    {
        get => GameServices.Preferences.GetInt(_id, 0);
        set => GameServices.Preferences.SetInt(_id, value);
    }

    /// <summary>Whether the last stage is showing.</summary>
    private bool IsLastStage => _stageCount > 0
        ? Math.Clamp(StoredCount, 0, _stageCount - 1) == _stageCount - 1
        : Transform.ChildCount == 1;

    /// <summary>Passes one stage, unless the last one is showing.</summary>
    public virtual void SaveNewState()
    {
        if (IsLastStage)
        {
            return;
        }

        StoredCount = Math.Max(StoredCount, 0) + 1;
        OpenState();
    }

    /// <summary>Removes the stages already passed (keeping at least one), then shows the current one.</summary>
    public virtual void DestroyLastChilds()
    {
        int stages = _stageCount > 0 ? Math.Min(_stageCount, Transform.ChildCount) : Transform.ChildCount;
        for (int i = StoredValue.Stage(_id, stages, Name); i > 0; i--)
        {
            var passed = Transform.GetChild(0);
            passed.SetParent(null);
            Destroy(passed.GameObject);
        }

        OpenState();
    }

    /// <summary>Removes the stage shown, then shows the first child.</summary>
    public virtual void OpenState()
    {
        if (currentObject is not null)
        {
            currentObject.Transform.SetParent(null);
            Destroy(currentObject);
        }

        if (Transform.ChildCount > 0)
        {
            currentObject = Transform.GetChild(0).GameObject;
            currentObject.SetActive(true);
        }
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(_id))
        {
            throw new InvalidOperationException($"The stage switcher on '{Name}' has no id.");
        }

        if (Transform.ChildCount > 0)
        {
            DestroyLastChilds();
        }
    }
}
