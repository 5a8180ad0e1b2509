/*
 * Runs the chain of cities in the cut-down scene of CityRig and watches how it grows: which
 * placeholders turn into cities, what a missing template does, and how the attack zone opens the
 * next city. Progress enters through the stored level given to the rig, and the walker is moved by
 * jumps. Timings are checked just before and just after their limit, so a changed duration in the
 * game needs new run lengths here.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Cities;

public class CityTests
{
    [Fact]
    public void A_placeholder_brings_in_its_city_only_once_the_stored_level_is_at_most_one_short_of_it()
    {
        // With level 3 stored, indices 0 to 4 become cities, 4 being one past the level; 5 and 6
        // stay placeholders.
        using var game = new GameFixture();
        var rig = CityRig.Build(game, cities: 7, level: 3);

        var children = Enumerable.Range(0, 7).Select(i => rig.Levels.Transform.GetChild(i)).ToList();
        Assert.All(children.Take(5), c => Assert.NotNull(c.GetComponent<CityControl>()));
        Assert.All(children.Skip(5), c => Assert.NotNull(c.GetComponent<CityLoadControl>()));
        Assert.Equal(Conquest.Content.Cities.Plans.Take(7).Select(p => p.Name), children.Select(c => c.GameObject.Name));
        Assert.Equal(CityRig.Center(4), children[4].Position);
        Assert.True(rig.City(4)._enemyArea!.ActiveSelf);
        Assert.False(rig.City(3)._enemyArea!.ActiveSelf);

        // Completing raises the level to 4, which lets index 5 in and leaves 6 waiting.
        rig.Levels.CompletedLevel();
        game.World.Step(0.02f);

        var fifth = rig.Levels.Transform.GetChild(5);
        Assert.Equal("Kansas", fifth.GameObject.Name);
        Assert.NotNull(fifth.GetComponent<CityControl>());
        Assert.True(rig.City(5)._enemyArea!.ActiveSelf);
        Assert.NotNull(rig.Levels.Transform.GetChild(6).GetComponent<CityLoadControl>());
        // An unchanged count shows that the city took its placeholder's slot; an extra child would
        // shift the indices the rig looks cities up by.
        Assert.Equal(7, rig.Levels.Transform.ChildCount);
    }

    [Fact]
    public void A_placeholder_whose_template_is_missing_stops_the_game_with_its_message_and_reloads_the_scene()
    {
        using var game = new GameFixture();
        // Not starting the rig leaves the placeholders unstarted, so the scene can be remembered
        // before the failure replaces it.
        var rig = CityRig.Build(game, ["Arizona", "Atlantis"], start: false);
        var loaded = game.World.Scenes.ActiveScene;

        game.World.Step(0.02f); // the placeholders start

        Assert.Equal("Crash_Prefab bulunamadı. Lütfen ismi_002", game.EventNames.First(n => n.StartsWith("Crash_", StringComparison.Ordinal)));
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.NotSame(loaded, game.World.Scenes.ActiveScene);
        Assert.Equal("Atlantis", rig.Levels.Transform.GetChild(1).GameObject.Name); // the reloaded scene waits to start
    }

    [Fact]
    public void Standing_in_the_zone_fills_its_ring_in_1_4_s_and_opens_the_next_city_once_and_stepping_out_empties_it()
    {
        using var game = new GameFixture();
        var rig = CityRig.Build(game);
        int opened = 0;
        EventManager.OnStartNextLevel.AddListener(() => opened++);
        var zone = rig.Zone(0);
        var ring = zone._slider!;
        Assert.True(zone.GameObject.ActiveInHierarchy);

        rig.Put(zone.Transform.Position);
        game.Run(1.02f);
        // 1.02 s of 1.4 s is about 0.729; the lower bound allows for a few steps lost before the
        // contact is noticed.
        Assert.InRange(ring.FillAmount, 0.68f, 0.73f);
        rig.Away();
        game.Run(0.04f);
        Assert.Equal(0f, ring.FillAmount);

        rig.Put(zone.Transform.Position);
        // The ring was emptied, so the full time is needed again: 1.38 s stays just short of 1.4,
        // and the next 0.06 s passes it.
        game.Run(1.38f);
        Assert.True(ring.FillAmount < 1f);
        Assert.Equal(0, opened);
        game.Run(0.06f);
        Assert.True(rig.Levels.isOpenNew); // asked: the city is opening
        game.Run(0.1f);

        Assert.Equal(1, opened);
        Assert.Same(rig.City(1), rig.Levels.currentCity);
        Assert.Same(rig.Flag(0), rig.Levels.currentFlag);
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.True(rig.City(1)._groundMesh!.Enabled);
        // The walker still stands where the zone was, so a second opening would show up in the
        // count.
        game.Run(2f);
        Assert.Equal(1, opened);
        Assert.False(rig.City(1)._wall.IsAlive());
    }
}
