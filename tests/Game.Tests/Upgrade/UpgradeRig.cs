using Conquest.Engine;
using Conquest.Game.Tests.EndToEnd;

namespace Conquest.Game.Tests.Upgrade;

/// <summary>An ad network with a rewarded ad always ready; registered before the scene, it wins over the scene's.</summary>
internal sealed class ReadyAds : ApplovinControl
{
    public override bool ISReadyRewarded() => true;
}

/// <summary>The real game scene, from a store set up by the test, with handles on the upgrade panel and its cards.</summary>
internal sealed class UpgradeRig
{
    private UpgradeRig(Pilot pilot) => Pilot = pilot;

    public Pilot Pilot { get; }

    public GameFixture Game => Pilot.Game;

    public UpgradeCharacterPanel Panel =>
        Pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<UpgradeCharacterPanel>()).Single(p => p is not null)!;

    public static UpgradeRig Start(GameFixture game, bool adReady = false)
    {
        if (adReady)
        {
            game.Spawn<ReadyAds>("ready ads", ads => ads._isDontDestroy = true);
        }

        return new UpgradeRig(Pilot.Start(game));
    }

    /// <summary>The panel of a scene already started.</summary>
    public static UpgradeRig Of(Pilot pilot) => new(pilot);

    /// <summary>Taps the HUD's UPGRADE button.</summary>
    public void Open() => Pilot.Tap(Panel._panelButton!);

    public GunCanvasControl Card(string gunName) =>
        Panel.GetComponentsInChildren<GunCanvasControl>(includeInactive: true).Single(c => c.Gun.gunName == gunName);

    /// <summary>The card's unlock control while the card is locked, else none.</summary>
    public UnlockButton? Unlock(string gunName) => Card(gunName).GetComponentInChildren<UnlockButton>();

    public WeaponUpgradeButton Upgrade(string gunName) => Card(gunName).GetComponentInChildren<WeaponUpgradeButton>(includeInactive: true)!;

    public static bool Shown(Component? component) => component is not null && component.GameObject.ActiveInHierarchy;

    /// <summary>The value of the single parameter of each logged event named <paramref name="name"/>.</summary>
    public IEnumerable<string?> Values(string name) => Game.Analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters.Single().Text);
}
