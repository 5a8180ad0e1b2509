using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The one-time tip at the soldier's first contact with an enemy: until it is done ("CollisionTutorial" 1) it
/// arms the soldier with a <see cref="TutorialCollisionControl"/>, which opens it (paused) at the first contact
/// of a load. Done, it hides its parent, which holds the tip.
/// </summary>
public sealed class TutorialCollision : Component
{
    public const string CollisionTutorialKey = "CollisionTutorial";

    public GameObject? _player;
    public GameObject? _panel;
    public Image? _image;

    public void OpenPanel()
    {
        if (_image is not null)
        {
            _image.Enabled = true;
        }

        Time.TimeScale = 0f;
        _panel?.SetActive(true);
    }

    /// <summary>Play goes on; hiding the tip is the tip's own buttons' work.</summary>
    public void ClosePanel() => Time.TimeScale = 1f;

    public void SetComplete() => World.Preferences.SetInt(CollisionTutorialKey, 1);

    protected override void Start()
    {
        if (World.Preferences.GetInt(CollisionTutorialKey) == 1)
        {
            (Transform.Parent?.GameObject ?? GameObject).SetActive(false);
            return;
        }

        var player = _player ?? throw new InvalidOperationException($"The contact tip '{Name}' has no soldier.");
        player.AddComponent<TutorialCollisionControl>().SetTutorialCollision(this);
    }
}
