using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The home base's bar, which also fills the on-screen bar and restarts that bar's animation.</summary>
public sealed class BaseHealthBar : HealthBar
{
    public Image? _navigationBar;
    public Animator? _navigationBarAnim;

    public override void SetHealthBar(float currentHealth, float maxHealth)
    {
        base.SetHealthBar(currentHealth, maxHealth);
        if (_navigationBar is not null)
        {
            SetBar(_navigationBar, currentHealth / maxHealth);
        }

        _navigationBarAnim?.Restart();
    }
}
