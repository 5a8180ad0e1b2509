/*
 * Follows a city's flag from locked, through capture and recolouring, to the raised flag that
 * shows the next attack zone, and then the state restored from preferences after a reload. Most
 * tests begin with Opened, which leaves city 1 current and city 0's flag as the current flag, and
 * then invoke the game's events by hand in place of a fight. Comparing both cities shows that an
 * event heard by several flags acts on the right one.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Cities;

public class FlagTests
{
    [Fact]
    public void The_flag_cannot_be_taken_before_the_win_and_at_the_win_only_the_cleared_citys_flag_opens()
    {
        using var game = new GameFixture();
        var rig = Opened(game);
        int taken = 0;
        EventManager.OnTakeFlag.AddListener(() => taken++);
        var shown = new List<GameObject>();
        EventManager.OnShowNavigation.AddListener(shown.Add);

        // Before the win the flag's collider is off, so standing on it for half a second must
        // raise nothing.
        rig.Put(rig.Flag(1).Transform.Position);
        game.Run(0.5f);
        Assert.Equal(0, taken);
        rig.Away();
        game.Run(0.04f);
        shown.Clear(); // the starting city's zone was pointed at 2 s after the start

        EventManager.OnWin.Invoke();
        Assert.True(rig.Flag(1)._collider!.Enabled);
        Assert.False(rig.Flag(0)._collider!.Enabled);
        // Comparing the whole list also shows that the starting city's flag did not announce
        // itself.
        Assert.Equal([rig.Flag(1).GameObject], shown);
        // The effect is the pool's own template object moved under the flag, not a copy, which is
        // why its parent is checked.
        var effect = FlagParticlePoolManager.instance!.templateObject!;
        Assert.Same(rig.Flag(1).Transform, effect.Transform.Parent);
        Assert.True(effect.ActiveSelf);

        rig.Put(rig.Flag(1).Transform.Position);
        game.Run(0.04f);
        Assert.Equal(1, taken);
    }

    [Fact]
    public void Taking_the_flag_recolours_then_completes_the_city_two_seconds_later_and_names_the_gate_it_was_entered_by()
    {
        using var game = new GameFixture();
        var rig = Opened(game);
        var heard = new List<string>();
        EventManager.OnTakeFlag.AddListener(() => heard.Add("take"));
        EventManager.OnChangeGroundColor.AddListener(() => heard.Add("recolour"));
        // The level is written into the entry while the event is being raised, so "complete 1"
        // proves it had already gone up from 0 by then.
        EventManager.OnCompleteLevel.AddListener(() => heard.Add($"complete {rig.Levels.Level}"));
        Vector3? stop = null;
        // Kept nullable so that a stop never announced differs from one at the origin.
        EventManager.OnSaveBasePosition.AddListener(p => { heard.Add("stop"); stop = p; });
        var flag = rig.Flag(1);
        var red = flag._flagRed!;
        EventManager.OnWin.Invoke();

        rig.Put(flag.Transform.Position);
        game.Run(0.04f);
        Assert.Equal(["take", "recolour"], heard);
        Assert.False(flag._collider!.Enabled);
        // Together with the first 0.04 s this makes 1.94 s, just short of the two seconds; the
        // 0.14 s after it passes them.
        game.Run(1.9f);
        Assert.True(red.Transform.LocalPosition.Y > 0f);
        game.Run(0.14f);

        Assert.Equal(["take", "recolour", "complete 1", "stop"], heard);
        // The stop belongs to city 0, the one left behind: its zone is where the attack on city 1
        // began.
        Assert.Equal(rig.Flag(0)._gatePoint!.Transform.Position, stop);
        Assert.Equal(rig.Zone(0).Transform.Position, stop); // the gate point stands where its attack zone is
        Assert.Equal(1, game.Preferences.GetInt("Flag_Texas"));
        Assert.False(red.IsAlive()); // the enemy's flag stage went with the capture
        Assert.Equal(0f, flag._flagBlue!.Transform.LocalPosition.Y);
        Assert.True(flag._flagBlue.ActiveInHierarchy);
    }

    [Fact]
    public void Only_the_current_city_blends_its_ground_to_its_conquered_look_ending_at_one_or_just_above()
    {
        using var game = new GameFixture();
        var rig = Opened(game);
        var texas = rig.City(1);
        var arizona = rig.City(0);

        // Raised directly, without a capture, so the blend is tested apart from the flag and its
        // two-second wait.
        EventManager.OnChangeGroundColor.Invoke();
        var material = texas.winGroundControl!._material[0];
        Assert.True(texas.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.InRange(material.GetFloat("_Blend"), 0.001f, 0.02f); // the first step writes one frame's worth
        Assert.False(arizona.Transform.GetChild(1).GameObject.ActiveSelf);
        // The blend takes 2.5 s, so one step adds 0.02 / 2.5 = 0.008. After 2.4 s it stands near
        // 0.97, and 0.2 s more takes it past 1.
        game.Run(2.4f);
        Assert.True(material.GetFloat("_Blend") < 1f);
        game.Run(0.2f);

        // The last step is not clamped, so the value may overshoot by at most one step, to 1.008.
        Assert.InRange(material.GetFloat("_Blend"), 1f, 1f + (0.02f / 2.5f));
        Assert.Equal(material.BlendColor, material.DisplayColor);
    }

    [Fact]
    public void When_the_win_panel_closes_only_the_current_citys_flag_rises_opens_its_mine_and_shows_its_zone()
    {
        using var game = new GameFixture();
        var rig = Opened(game);
        var flag = rig.Flag(1);
        EventManager.OnWin.Invoke();
        rig.Put(flag.Transform.Position);
        // 2.2 s covers the two seconds between capture and completion, so the level has moved on
        // before the panel closes.
        game.Run(2.2f); // taken, completed
        rig.Away();
        var shown = new List<GameObject>();
        // Subscribed only now, so the flag shown at the win is not in the list.
        EventManager.OnShowNavigation.AddListener(shown.Add);

        EventManager.OnContinue.Invoke();
        game.Run(3.02f);

        // The flag climbs 3 units within the 3.02 s run; the last argument compares to three
        // decimals.
        Assert.Equal(3f, flag._flagBlue!.Transform.LocalPosition.Y, 3);
        Assert.True(flag._goldMine!.Enabled);
        Assert.True(flag._attackCanvas!.ActiveSelf);
        Assert.Equal([flag._attackCanvas], shown);
        Assert.False(rig.Flag(0)._goldMine!.Enabled);
        Assert.False(rig.Flag(0)._attackCanvas!.ActiveSelf);
    }

    [Fact]
    public void After_a_reload_the_last_conquered_flag_shows_its_zone_and_points_to_it_and_older_flags_are_stripped()
    {
        using var game = new GameFixture();
        // Saved progress has to be written before the rig is built, because the cities read it
        // while they start.
        game.Preferences.SetInt("Flag_Texas", 1);
        game.Preferences.SetInt("Flag_Nevada", 1);
        game.Preferences.SetInt("City_Texas", 1);
        game.Preferences.SetInt("City_Nevada", 1);
        var shown = new List<GameObject>();
        EventManager.OnShowNavigation.AddListener(shown.Add);
        var rig = CityRig.Build(game, cities: 4, level: 2);
        var last = rig.Flag(2);
        // Taken as a plain object because the older flag has lost its Flag component, so
        // rig.Flag(1) would give null.
        var older = rig.City(1).flag!;
        // Looked up while the mine still exists, so that its removal can be checked through the
        // same reference later.
        var oldMine = older.Transform.Parent!.Find("Gold Mine")!.GameObject;

        Assert.True(last._attackCanvas!.ActiveSelf);
        Assert.False(last._collider!.Enabled);
        Assert.False(last._goldMine!.Enabled);
        Assert.Empty(shown);
        // The rig has already run 0.2 s, so this reaches 2.2 s and passes the two-second delay
        // before the zone is pointed at. One more second gives 3.2 s, past the mine's removal at 3
        // s.
        game.Run(2f);
        Assert.Equal([last._attackCanvas], shown);

        Assert.Null(older.GetComponent<Flag>());
        Assert.Null(older.Transform.Find("Attack Zone"));
        Assert.Null(older.Transform.Find("Gate"));
        Assert.Null(older.GetComponent<Collider>());
        Assert.Equal("Player Flag", Assert.Single(older.Transform.Find("Stages")!.Children()).GameObject.Name);
        Assert.True(oldMine.IsAlive());
        game.Run(1f);
        Assert.False(oldMine.IsAlive()); // removed 3 s after the start
        // In a fresh template this ground is child 1; finding it at index 0 shows that the ground
        // before it is gone.
        Assert.Equal("Conquered Ground", rig.City(2).Transform.GetChild(0).GameObject.Name);
        // A city conquered earlier shows its final colour at once, with no blend to wait for.
        Assert.Equal(rig.City(2).winGroundControl!._material[0].BlendColor, rig.City(2).winGroundControl!._material[0].DisplayColor);
    }

    /// <summary>The cities, with the starting city's zone used: Texas is open and being fought.</summary>
    private static CityRig Opened(GameFixture game)
    {
        var rig = CityRig.Build(game);
        rig.Put(rig.Zone(0).Transform.Position);
        // The ring needs 1.4 s, so 1.6 s fills it and leaves time for the next city to be bound.
        game.Run(1.6f);
        rig.Away();
        game.Run(0.04f);
        // Checked here so that a failed opening is reported in the setup and not as a puzzling
        // failure in a test.
        Assert.Same(rig.City(1), rig.Levels.currentCity);
        Assert.Same(rig.Flag(0), rig.Levels.currentFlag);
        return rig;
    }
}

internal static class TransformChildren
{
    /// <summary>
    /// Yields direct children only, and lazily: the count is read again at each step, so removing a
    /// child while enumerating would skip its neighbour.
    /// </summary>
    public static IEnumerable<Transform> Children(this Transform transform)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            yield return transform.GetChild(i);
        }
    }
}
