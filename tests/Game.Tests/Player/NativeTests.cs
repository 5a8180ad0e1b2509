/*
 * Follows freed natives from the prison's announcement to their slot, and from there to the gold
 * mine or to death. Build makes the slot holder and the prison, Free announces a list over
 * EventManager and steps the world once, and Slotted reads who stands where. The natives are
 * spawned from one pistol prefab out of assets that the tests of this class share. Later events
 * (mine, fail, retry, completed city, weapon distance) then act on the natives already in their
 * slots.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Player;

/// <summary>
/// The content's natives in the content's four slots, on a holder standing at the origin as the soldier carries
/// it; prisons are plain objects announcing their lists over the bus.
/// </summary>
public class NativeTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests here, so a test that changed this data
    /// would affect the ones after it.
    /// </summary>
    private static readonly Lazy<GameAssets> Assets = new(() => GameAssets.Load(GameAssets.DefaultDirectory));

    private static Prefab Pistol => Natives.Kind(Natives.PistolKind, Assets.Value, "the test");

    [Fact]
    public void Lists_of_three_then_two_keep_the_third_and_only_the_first_two_slots_leave_for_the_mine()
    {
        using var game = new GameFixture();
        var (slots, prison) = Build(game);

        Free(game, prison, 3);
        var first = Slotted(slots);
        Assert.Equal(3, first.Count(n => n is not null));
        // The second list finds its two slots held and spawns nobody, but it still sets the count
        // to 2. The count is thus the size of the last list, not the number standing, which is 3.
        Free(game, prison, 2);
        Assert.Equal(first, Slotted(slots)); // held slots keep their natives: nobody new
        Assert.Equal(2, slots._nativesCount);

        var mine = game.World.CreateObject("mine");
        mine.Transform.Position = new Vector3(0f, 0f, 13f);
        EventManager.OnGoGoldMine.Invoke(mine);

        // Leaving uses the count up: slots 0 and 1 are let go and the count drops to 0, which is
        // why the second mine event below moves nobody.
        Assert.Equal(0, slots._nativesCount);
        Assert.All(first.Take(2), n => Assert.Null(n!.Transform.Parent));
        Assert.Same(slots.Transform.GetChild(2), first[2]!.Transform.Parent);
        game.Run(5f);
        Assert.All(first.Take(2), n => Assert.True(n!.IsAlive(), "still on the way: about 14 units at 1.3 a second"));
        // 14 units at 1.3 a second take about 10.8 seconds. The natives are therefore alive at 5
        // and gone at 11.2, while the one in the third slot is untouched.
        game.Run(6.2f);
        Assert.All(first.Take(2), n => Assert.False(n!.IsAlive()));
        Assert.True(first[2].IsAlive());

        EventManager.OnGoGoldMine.Invoke(mine); // already left: nobody else goes
        Assert.Same(slots.Transform.GetChild(2), first[2]!.Transform.Parent);
    }

    [Fact]
    public void A_list_longer_than_the_slots_fills_them_all_with_one_warning_naming_the_prison()
    {
        using var game = new GameFixture();
        var (slots, prison) = Build(game);

        // Two natives are left over here, yet they must share a single warning.
        Free(game, prison, Natives.SlotPlaces.Count + 2);
        Free(game, prison, Natives.SlotPlaces.Count); // every slot held: no warning for that

        Assert.All(Slotted(slots), n => Assert.NotNull(n));
        var warning = Assert.Single(game.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Prison'", warning.Message, StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_native_killed_by_an_overkill_frees_its_slot_at_once_sends_one_event_and_the_next_list_fills_it()
    {
        using var game = new GameFixture();
        var (slots, prison) = Build(game);
        Free(game, prison, 2);
        var native = Slotted(slots)[0]!;

        native.TakeDamage(1000f);
        // The second hit lands on a native that is already dead and must not send another death
        // event.
        native.TakeDamage(10f);

        Assert.True(native.IsDead);
        // Checked before any world step: the slot is empty as soon as the killing hit returns, so
        // a new list can use it while the body is still in the world.
        Assert.Equal(0, slots.Transform.GetChild(0).ChildCount);
        Assert.Single(game.EventNames, n => n.StartsWith("Dead_Native_", StringComparison.Ordinal));
        // Slot 1 is still held, so only the empty slot 0 receives a new native from this list of
        // two.
        Free(game, prison, 2);
        var refilled = Slotted(slots);
        Assert.NotNull(refilled[0]);
        Assert.NotSame(native, refilled[0]);
    }

    /// <summary>
    /// Regression: a revive returned every state machine to normal, so a dead native stood up and its turning,
    /// switched on again, stopped its sink every step; it stayed for good. It stays down and is gone 5 s after death.
    /// </summary>
    [Fact]
    public void A_native_dead_at_a_revive_stays_dead_and_is_gone_five_seconds_after_its_death()
    {
        using var game = new GameFixture();
        var (slots, prison) = Build(game);
        Free(game, prison, 2);
        // Both natives are looked up before the kill, because a dead one leaves its slot and
        // Slotted would then return null for it.
        var dead = Slotted(slots)[0]!;
        var living = Slotted(slots)[1]!;
        var rotate = dead.GetComponent<RotateController>()!;

        dead.TakeDamage(1000f);
        game.Run(1f);
        EventManager.OnFail.Invoke();
        EventManager.OnRetry.Invoke();
        // Time since death is 1 + 3.5 = 4.5 seconds here, 4.9 after the next run and 5.1 after the
        // last. The checks so fall on either side of the removal at 5.
        game.Run(3.5f);
        // The component may already be destroyed, so it is asked whether it is alive before
        // Enabled is read.
        Assert.False(rotate.IsAlive() && rotate.Enabled, "a dead native does not turn again");
        Assert.True(dead.IsAlive());
        game.Run(0.4f);
        Assert.True(dead.Transform.Position.Y < 0f, "it sinks from 4 s");
        game.Run(0.2f);
        Assert.False(dead.IsAlive());

        Assert.True(living.GetComponent<MoveController>()!.Enabled, "the living one is pinned to its slot again");
        Assert.Same(slots.Transform.GetChild(1), living.Transform.Parent);
    }

    [Fact]
    public void The_range_follows_the_selected_gun_and_is_1_after_a_completed_city_until_the_next_announcement()
    {
        using var game = new GameFixture();
        var gun = new GunData { Name = "RangeGun", gunName = "Range", levelInfos = [new GunInfo { damage = 1f, attackDelay = 1f, bulletSpeed = 10f, distance = 7.5f }] };
        // The selected gun is static and outlives the test, so the finally block clears it even
        // when an assertion fails.
        GunsController.SelectedGunData = gun;
        try
        {
            var (slots, prison) = Build(game);
            Free(game, prison, 1);
            var range = Slotted(slots)[0]!.GetComponentInChildren<SphereCollider>(includeInactive: true)!;
            Assert.Equal(7.5f, range.Radius);

            EventManager.OnCompleteLevel.Invoke();
            // The radius falls from the gun's 7.5 to 1 with the same gun still selected; only a
            // new weapon distance event reads the gun again.
            Assert.Equal(1f, range.Radius);
            EventManager.OnSetWeaponDistance.Invoke();
            Assert.Equal(7.5f, range.Radius);
        }
        finally
        {
            GunsController.SelectedGunData = null;
        }
    }

    /// <summary>A slot holder at the origin, woken, and a prison object to announce lists.</summary>
    private static (NativesPoint Slots, GameObject Prison) Build(GameFixture game)
    {
        Layers.Configure(game.World.Physics);
        var soldier = game.World.CreateObject("soldier");
        // The holder is inactive while its slots are added, so that it wakes with the slots in
        // place.
        soldier.SetActive(false);
        var slots = Natives.Point(soldier);
        soldier.SetActive(true);
        var prison = game.World.CreateObject("Prison");
        game.World.Step(0.02f);
        return (slots, prison);
    }

    private static void Free(GameFixture game, GameObject prison, int count)
    {
        // The list repeats the same prefab, so its length is what matters. The step afterwards
        // lets the new natives settle before a test looks at the slots.
        EventManager.OnCollectNative.Invoke(Enumerable.Repeat(Pistol, count).ToList(), prison);
        game.World.Step(0.02f);
    }

    /// <summary>The native in each slot, or null.</summary>
    private static List<NativeController?> Slotted(NativesPoint slots) =>
        Enumerable.Range(0, slots.Transform.ChildCount)
            .Select(i => slots.Transform.GetChild(i).ChildCount > 0 ? slots.Transform.GetChild(i).GetChild(0).GetComponent<NativeController>() : null)
            .ToList();
}
