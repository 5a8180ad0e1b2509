namespace Conquest.Game;

/// <summary>The HUD's settings opener (the gear).</summary>
public sealed class SettingButton : HudOpenerButton
{
}
