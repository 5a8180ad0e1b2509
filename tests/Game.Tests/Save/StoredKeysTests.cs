/*
 * Holds the list in StoredKeys against what the game really stores and what a wipe leaves behind.
 * One test plays a conquest and a defeat and looks up the resulting keys through Unlisted; the
 * other wipes a filled store and inspects its state at each commit. A newly stored key has to
 * enter the list with its type, or the first test names it.
 */
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game.Tests.EndToEnd;

namespace Conquest.Game.Tests.Save;

public class StoredKeysTests
{
    [Fact]
    public void Every_key_a_play_stores_is_listed_with_the_type_it_is_stored_as()
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);
        ConquestLoopTests.Conquer(pilot, 1);
        // Single throws unless exactly one root object carries a fail panel.
        var fail = pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<FailPanel>()).Single(c => c is not null)!;
        pilot.Soldier.GetComponent<PlayerController>()!.TakeDamage(float.MaxValue);
        pilot.RunUntil(() => fail.Transform.GetChild(0).GameObject.ActiveSelf, 3f, "the fail panel opens");
        pilot.Tap(fail._failButton!);
        game.Run(4f);

        Assert.Empty(Unlisted(game.Preferences));
        // These two checks make sure that the play reached city and flag stages; without such keys
        // the lookup above would prove little.
        Assert.Contains(game.Preferences.Entries, e => e.Key.StartsWith(CityControl.StageKeyPrefix, StringComparison.Ordinal));
        Assert.Contains(game.Preferences.Entries, e => e.Key.StartsWith(Flag.StageKeyPrefix, StringComparison.Ordinal));
    }

    /// <summary>The stored keys, with their types, that the list lacks.</summary>
    internal static List<string> Unlisted(MemoryPreferences store)
    {
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        DataAsset[] all = [assets.Player, assets.Base, assets.Input, assets.Fonts, .. assets.Guns, .. assets.Turrets, .. assets.Enemies];
        // Some listed keys are matched by the type of the asset they name, so names are mapped to
        // types here. A name used by two assets throws.
        var assetTypes = all.ToDictionary(a => a.Name, a => a.GetType().Name);
        string? AssetTypeOf(string name) => assetTypes.GetValueOrDefault(name);

        // Key and kind must fit the same list entry, so a listed key stored as another type is
        // reported as well.
        return store.Entries
            .Where(e => !StoredKeys.All.Any(k => k.Matches(e.Key, AssetTypeOf) && k.Type == e.Value.Kind))
            .Select(e => $"{e.Key} ({e.Value.Kind})")
            .ToList();
    }

    [Fact]
    public void A_wipe_keeps_exactly_the_keys_the_list_marks_as_kept_in_every_commit_it_makes()
    {
        var live = new MemoryPreferences();
        // Writes go through the log to the live store, so both the states in between and the final
        // one can be checked.
        var store = new CommitLog(live);
        store.SetInt(StoredKeys.DoNotSellKey, 1);
        store.SetInt(StoredKeys.CustomRegionKey, 0);
        store.SetInt(LevelManager.LevelKey, 3);
        store.SetString(LevelManager.CityKey, "Nevada");
        store.SetInt(CityControl.StageKeyPrefix + "Nevada", 1);

        // Drops the commits of the setup, which still hold the progress keys.
        store.Commits.Clear();

        StoredProgress.Wipe(store);

        // A run killed at any commit of the wipe keeps the privacy choices.
        var kept = StoredKeys.All.Where(k => k.KeptByWipe).Select(k => k.Key).Order();
        // Needed because the check over all commits would pass on an empty list.
        Assert.NotEmpty(store.Commits);
        Assert.All(store.Commits, commit => Assert.Equal(kept, commit.Entries.Select(e => e.Key).Order()));
        Assert.Equal(1, live.GetInt(StoredKeys.DoNotSellKey));
    }
}
