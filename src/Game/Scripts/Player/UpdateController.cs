using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The soldier's look stages: the children in order, the stored count under <see cref="_id"/> counting the
/// advances. Count n always shows the original child n: at enable the first n children go and the next one is
/// the current stage; each advance destroys the current stage and shows the next. The last child stays.
/// </summary>
public sealed class UpdateController : Component
{
    /// <summary>The character levels at which the look advances.</summary>
    public int[] _upgradeLevels = [];

    public PlayerData? _playerData;
    public string _id = string.Empty;

    private Listeners? _whileEnabled;

    /// <summary>The stage shown now.</summary>
    public GameObject? _currentObject { get; private set; }

    private int StoredCount
    {
        get => GameServices.Preferences.GetInt(_id, 0);
        set => GameServices.Preferences.SetInt(_id, value);
    }

    /// <summary>A level-up: advance when the raised level is one of the listed ones.</summary>
    public void SetUpgrade(int level)
    {
        if (_playerData is { } data && Array.IndexOf(_upgradeLevels, data.Level) >= 0)
        {
            SaveNewState();
        }
    }

    public void SaveNewState()
    {
        StoredCount++;
        OpenState();
    }

    /// <summary>Leaves the current stage behind (while more than one remains) and shows the first child.</summary>
    public void OpenState()
    {
        if (_currentObject is not null && Transform.ChildCount > 1)
        {
            _currentObject.Transform.SetParent(null);
            Destroy(_currentObject);
            _currentObject = null;
        }

        if (Transform.ChildCount > 0)
        {
            _currentObject = Transform.GetChild(0).GameObject;
            _currentObject.SetActive(true);
        }
    }

    /// <summary>Removes the stages already passed, keeping the last, then shows the current one.</summary>
    public void DestroyLastChilds()
    {
        for (int i = 0; i < StoredCount && Transform.ChildCount > 1; i++)
        {
            var passed = Transform.GetChild(0);
            passed.SetParent(null);
            Destroy(passed.GameObject);
        }

        OpenState();
    }

    protected override void OnEnable()
    {
        if (Transform.ChildCount == 1)
        {
            return;
        }

        DestroyLastChilds();
        (_whileEnabled ??= new() { { _playerData?.onPlayerLevelUpdate, SetUpgrade } }).AddAll();
    }

    protected override void OnDisable() => _whileEnabled?.RemoveAll();
}
