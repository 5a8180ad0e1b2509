using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

/// <summary>A listener list built while a scene's manager may be missing joins the manager there when it joins.</summary>
public class AbsentManagerListenerTests
{
    [Theory]
    [InlineData(false, true, false, 1)]  // absent when the list is built, present when it joins
    [InlineData(true, true, true, 1)]    // present, then destroyed while joined
    [InlineData(true, false, false, 0)]  // present when built, gone before it joins
    [InlineData(false, false, false, 0)] // absent throughout
    public void A_list_joins_the_manager_present_at_each_join_and_leaves_the_event_it_joined(bool atBuild, bool atJoin, bool destroyedWhileJoined, int heard)
    {
        using var game = new GameFixture();
        var bells = new List<Bell>();
        if (atBuild)
        {
            bells.Add(game.Spawn<Bell>("bell"));
        }

        var ear = game.Spawn<Ear>("ear"); // builds its list and joins
        ear.Enabled = false;
        if (atJoin && Bell.instance is null)
        {
            bells.Add(game.Spawn<Bell>("bell"));
        }
        else if (!atJoin && Bell.instance is { } bell)
        {
            game.World.Destroy(bell.GameObject);
            game.Run(0.02f);
        }

        ear.Enabled = true;
        Bell.instance?.OnRing.Invoke(1);
        if (destroyedWhileJoined)
        {
            game.World.Destroy(Bell.Required.GameObject);
            game.Run(0.02f);
        }

        ear.Enabled = false;

        Assert.Equal(heard, ear.Heard);
        Assert.All(bells, b => Assert.Equal(0, b.OnRing.ListenerCount));
    }

    private sealed class Bell : Singleton<Bell>
    {
        public GameEvent<int> OnRing { get; } = new();
    }

    private sealed class Ear : Component
    {
        private Listeners? _whileEnabled;

        public int Heard { get; private set; }

        protected override void OnEnable() => (_whileEnabled ??= new() { { () => Bell.instance?.OnRing, Hear } }).AddAll();

        protected override void OnDisable() => _whileEnabled?.RemoveAll();

        private void Hear(int rings) => Heard += rings;
    }
}
