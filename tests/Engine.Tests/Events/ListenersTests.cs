/*
 * Checks Listeners, a list of event and handler pairs that is subscribed and unsubscribed as a
 * whole. Ear is the usual owner: it adds its list in OnEnable and removes it in OnDisable. The
 * events are static and shared by the tests, so each test that subscribes to them must leave them
 * without listeners, or the counts in another test would be wrong.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Events;

public class ListenersTests
{
    private static readonly GameEvent Ping = new();
    private static readonly GameEvent<int> Count = new();
    private static readonly GameEvent<string, int> Named = new();

    [Fact]
    public void A_hook_list_subscribes_every_kind_of_event_while_enabled_and_removes_them_all_when_disabled()
    {
        using var world = new World();
        var ear = world.CreateObject("ear").AddComponent<Ear>();
        RaiseAll();
        Assert.Equal(["ping", "count 1", "named a 2"], ear.Heard);

        ear.Enabled = false;
        RaiseAll();
        Assert.Equal(3, ear.Heard.Count);
        Assert.Equal(0, Ping.ListenerCount + Count.ListenerCount + Named.ListenerCount);

        ear.Enabled = true;
        RaiseAll();
        // Three more calls, not six: enabling again must not subscribe the handlers twice.
        Assert.Equal(6, ear.Heard.Count);
        world.Destroy(ear.GameObject);
        // Destroying is followed by a step before the check, so that the object's removal has run
        // and its OnDisable has emptied the list.
        world.Step(0.02f);
        Assert.Equal(0, Ping.ListenerCount + Count.ListenerCount + Named.ListenerCount);
    }

    [Fact]
    public void Adding_twice_subscribes_once_and_removing_twice_leaves_a_listener_added_elsewhere()
    {
        var heard = new List<string>();
        var raised = new GameEvent();
        void Hear() => heard.Add("heard");
        var listeners = new Listeners { { raised, Hear } };

        listeners.AddAll();
        listeners.AddAll();
        Assert.Equal(1, raised.ListenerCount);

        listeners.RemoveAll();
        raised.AddListener(Hear); // the same handler, subscribed by other code
        // The handler added by hand equals the one in the list. A second RemoveAll that simply
        // removed its handlers again would take that one off, so the list must know that it is no
        // longer subscribed.
        listeners.RemoveAll();
        raised.Invoke();

        Assert.Equal(["heard"], heard);
    }

    [Fact]
    public void A_destroyed_owner_is_not_called_and_removing_its_list_afterwards_is_harmless()
    {
        using var world = new World();
        var ear = world.CreateObject("ear").AddComponent<Ear>();
        // This list is not tied to OnDisable, so nothing in Ear removes it when the object is
        // destroyed.
        var forever = new Listeners { { Count, ear.HearCount } };
        forever.AddAll();
        world.Destroy(ear.GameObject);
        world.Step(0.02f);
        int heard = ear.Heard.Count;

        Count.Invoke(5);
        forever.RemoveAll();
        Count.Invoke(6);

        Assert.Equal(heard, ear.Heard.Count);
        Assert.Equal(0, Count.ListenerCount);
    }

    private static void RaiseAll()
    {
        Ping.Invoke();
        Count.Invoke(1);
        Named.Invoke("a", 2);
    }

    private sealed class Ear : Component
    {
        private Listeners? _whileEnabled;

        public List<string> Heard { get; } = [];

        public void HearCount(int value) => Heard.Add($"count {value}");

        /// <summary>
        /// The list is built on the first enable, because a field initializer cannot refer to
        /// instance methods. Later enables reuse it, so OnDisable removes the same list that was
        /// added.
        /// </summary>
        protected internal override void OnEnable() => (_whileEnabled ??= new()
            { { Ping, HearPing }, { Count, HearCount }, { Named, HearNamed } }).AddAll();

        protected internal override void OnDisable() => _whileEnabled?.RemoveAll();

        private void HearPing() => Heard.Add("ping");

        private void HearNamed(string name, int value) => Heard.Add($"named {name} {value}");
    }
}
