/*
 * Tests the turret slots: which stage TurretSaveManager builds from its stored count, how an
 * upgrade replaces it, what closing a city removes, and how bad turret data stops the start-up.
 * The Slot helper makes a slot of empty stage prefabs together with the managers that own the
 * build sound, then steps once so the slot starts. The closing test uses the shipped turret
 * content instead, and the data test loads an altered copy of it from a temporary directory.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Turrets;

public class SlotTests
{
    private const string Id = "Turret_Test_1";

    [Fact]
    public void Steps_store_one_two_three_then_the_last_stage_does_nothing_and_plays_no_sound()
    {
        using var game = new GameFixture();
        var (slot, sound) = Slot(game, stages: 4);
        Assert.Equal("Stage0", slot.currentObject!.Name);

        for (int step = 1; step <= 3; step++)
        {
            // The old stage is held so its end can be checked: the new one is current at once,
            // while the old is gone after the next step.
            var old = slot.currentObject!;
            slot.SaveNewState();
            Assert.Equal(step, game.Preferences.GetInt(Id));
            Assert.Equal($"Stage{step}", slot.currentObject!.Name);
            game.World.Step(0.02f);
            Assert.False(old.IsAlive());
            Assert.Equal(step, sound.PlayCount);
        }

        var last = slot.currentObject;
        // The fourth call finds no stage after index 3, so count, object and play count must all
        // stay.
        slot.SaveNewState();
        Assert.Equal(3, game.Preferences.GetInt(Id));
        Assert.Same(last, slot.currentObject);
        Assert.Equal(3, sound.PlayCount);
    }

    /// <summary>
    /// Four stages give the indexes 0 to 3: a stored 9 is built as 3 and -4 as 0, both with a
    /// warning, while 2 is built as it is.
    /// </summary>
    [Theory]
    [InlineData(2, "Stage2", false)]
    [InlineData(9, "Stage3", true)]
    [InlineData(-4, "Stage0", true)]
    public void A_start_builds_the_stored_stage_and_one_outside_the_stages_the_nearest_with_a_warning_naming_the_key(int stored, string built, bool warned)
    {
        var store = new MemoryPreferences();
        // Stored before the slot starts, because the stage is chosen then.
        store.SetInt(Id, stored);
        using var game = new GameFixture(store);
        var (slot, _) = Slot(game, stages: 4);

        Assert.Equal(built, slot.currentObject!.Name);
        Assert.Same(slot.Transform, slot.currentObject.Transform.Parent);
        var warnings = game.World.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(Id, StringComparison.Ordinal)).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void Closing_a_city_removes_an_unopened_slot_whole_and_only_a_built_turrets_holder_two_frames_each_after_one_second()
    {
        var store = new MemoryPreferences();
        // Only the second slot has a stored stage, so the first child counts as unopened and the
        // second holds a built turret.
        store.SetInt("Turret_Test_2", 1);
        using var game = new GameFixture(store);
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        Layers.Configure(game.World.Physics);
        var gun = (assets.Turret(Conquest.Content.Turrets.Kind), Conquest.Content.Turrets.Stages(assets));
        var areas = game.Spawn<TurretAreas>("Turret Areas", a => Conquest.Content.Turrets.Slots(a.GameObject, "Test", [gun, gun]));
        game.World.Step(0.02f);
        var unopened = areas.Transform.GetChild(0).GameObject;
        var built = areas.Transform.GetChild(1).GetComponent<TurretSaveManager>()!.currentObject!;
        var holder = built.GetComponentInChildren<UpgradeAdControlManager>()!;

        areas.StartCloses();
        // Stops one frame short of the full second, at 49 frames of 0.02 s, to show that nothing
        // has been removed by then.
        game.World.StepSeconds(0.98f, 0.02f);
        Assert.True(unopened.IsAlive());
        int frames = 0;
        // Counts frames until both the built turret's holder and the unopened slot are gone. The
        // first removal is due at frame 1 and the next two frames later, at frame 3; the range up
        // to 5 leaves room for rounding of the summed time.
        while (built.GetComponentInChildren<UpgradeAdControlManager>() is not null || unopened.IsAlive())
        {
            game.World.Step(0.02f);
            frames++;
        }

        Assert.False(holder.IsAlive());
        // Only the holder goes; the turret itself stays with its controller.
        Assert.True(built.IsAlive());
        Assert.NotNull(built.GetComponent<TurretController>());
        Assert.InRange(frames, 3, 5); // the first removal at the second, the next two frames later
    }

    /// <summary>
    /// Columns are the kind asked for, the text cut from the data and the expected part of the
    /// message. The cases are an unknown kind in untouched data, a kind with one row too few, and a
    /// kind that is in the data but has no build.
    /// </summary>
    [Theory]
    [InlineData("NoSuchTurretData", "", "no turret kind named 'NoSuchTurretData'")]
    [InlineData("CannonTurretData", "        { \"piece\": 0,   \"damage\": 58, \"attackDelay\": 1.4, \"bulletSpeed\": 21, \"distance\": 15 }\n", "turret 'CannonTurretData': field 'turretInfos'")]
    [InlineData("MortarTurretData", "\"RadiationTurretData\"", "turret 'MortarTurretData': field 'name': no turret is built for this kind")]
    public void A_slot_kind_missing_from_the_data_short_of_rows_or_without_a_build_stops_start_up_naming_it(string kind, string cut, string named)
    {
        // The shipped data, with one piece cut out (a row, or a kind's name replaced by the one asked for).
        string directory = Path.Combine(Path.GetTempPath(), "conquest-slots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            foreach (var file in Directory.GetFiles(GameAssets.DefaultDirectory, "*.json"))
            {
                File.Copy(file, Path.Combine(directory, Path.GetFileName(file)));
            }

            string turrets = Path.Combine(directory, GameAssets.TurretsFile);
            string text = File.ReadAllText(turrets);
            if (cut.Length > 0)
            {
                // The cut must match the shipped file to the space; without this check a
                // reformatted file would leave the data whole and the failure below unexplained.
                Assert.Contains(cut, text, StringComparison.Ordinal);
                // A cut that starts with a quote is a kind's name and is replaced by the kind
                // asked for; another is a row and is removed. The second replacement drops the
                // comma left behind when the removed row was the last, so the file stays valid
                // JSON.
                text = text.Replace(cut, cut.StartsWith('"') ? $"\"{kind}\"" : string.Empty, StringComparison.Ordinal).Replace("},\n      ]", "}\n      ]", StringComparison.Ordinal);
            }

            File.WriteAllText(turrets, text);
            var assets = GameAssets.Load(directory);
            var failure = Assert.Throws<ContentException>(() => Conquest.Content.Turrets.Stages(assets, kind));
            // The message has to start with the file's name and also hold the expected detail, so
            // the faulty entry can be found from it.
            Assert.StartsWith(GameAssets.TurretsFile, failure.Message, StringComparison.Ordinal);
            Assert.Contains(named, failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>A slot of <paramref name="stages"/> empty stage templates, with the build sound's manager, started.</summary>
    private static (TurretSaveManager Slot, AudioSource Sound) Slot(GameFixture game, int stages)
    {
        // The managers are made first, since the slot's build sound is played by the one that
        // TurretUpdateManager.instance refers to.
        var manager = game.World.CreateObject("managers");
        Conquest.Content.Turrets.BuildManagers(manager);
        var slot = game.Spawn<TurretSaveManager>("slot", s =>
        {
            s._id = Id;
            // The prefabs build nothing but carry names, by which the tests tell the stages apart.
            s._turrets = [.. Enumerable.Range(0, stages).Select(i => new Prefab($"Stage{i}", _ => { }))];
        });
        game.World.Step(0.02f);
        return (slot, TurretUpdateManager.instance!.GetComponent<AudioSource>()!);
    }
}
