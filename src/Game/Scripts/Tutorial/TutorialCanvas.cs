using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The tutorial's root, which also carries the (disabled) step switcher whose children are the steps in order.
/// While the tutorial is not done it wakes the switcher, which skips the steps already passed and shows the
/// next; once done ("Tutorial" 1) the root hides and destroys itself at creation.
/// </summary>
public sealed class TutorialCanvas : Component
{
    public const string TutorialKey = "Tutorial";

    public void CompleteTutorial() => World.Preferences.SetInt(TutorialKey, 1);

    protected override void Awake()
    {
        if (World.Preferences.GetInt(TutorialKey) != 1)
        {
            var steps = GetComponent<SaveManager>() ?? throw new InvalidOperationException($"The tutorial root '{Name}' has no step switcher.");
            steps.Enabled = true;
            return;
        }

        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
