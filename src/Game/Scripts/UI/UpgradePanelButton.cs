namespace Conquest.Game;

/// <summary>The HUD's upgrade-panel opener (UPGRADE).</summary>
public sealed class UpgradePanelButton : HudOpenerButton
{
}
