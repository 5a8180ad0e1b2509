using System.Collections;

namespace Conquest.Engine;

/// <summary>
/// The subscriptions one hook makes, as a list of (event, handler) pairs written once: <see cref="AddAll"/>
/// subscribes every pair and <see cref="RemoveAll"/> takes every pair off again, so what a hook adds and what its
/// counterpart removes cannot drift apart. Each hook that subscribes keeps its own list, which keeps where a
/// listener joins and where it leaves where the game's rules put them:
/// <code>
/// private Listeners? _whileEnabled;
/// protected override void OnEnable() => (_whileEnabled ??= new() { { door.Opened, Light }, { door.Closed, Dim } }).AddAll();
/// protected override void OnDisable() => _whileEnabled?.RemoveAll();
/// </code>
/// An entry may name its event by a function instead, asked at every <see cref="AddAll"/>: the event of a part
/// that may come and go (a scene's manager) is then the one there when the list joins, not when it was built,
/// and <see cref="RemoveAll"/> takes the handler off the event it joined, even if the function now answers
/// another or none:
/// <code>
/// (_whileOpen ??= new() { { () => Bank.instance?.Changed, Refresh } }).AddAll();
/// </code>
/// Adding while subscribed and removing while not do nothing, so a second removal cannot take off a listener
/// that someone else added. The events skip a handler whose owner was destroyed, and removing it afterwards is
/// harmless, so a destroyed owner needs no special care. Built once per owner; adding and removing allocate only
/// what the events' own lists do.
/// </summary>
public sealed class Listeners : IEnumerable
{
    private readonly List<IPair> _pairs = [];
    private bool _added;

    private interface IPair
    {
        void Add();

        void Remove();
    }

    // An event of an optional part that is not there (none) is left out.
    public void Add(GameEvent? gameEvent, Action handler) => AddPair<Action>(gameEvent, handler);

    public void Add<T>(GameEvent<T>? gameEvent, Action<T> handler) => AddPair<Action<T>>(gameEvent, handler);

    public void Add<T1, T2>(GameEvent<T1, T2>? gameEvent, Action<T1, T2> handler) => AddPair<Action<T1, T2>>(gameEvent, handler);

    // An event found when the list joins; none then is left out of that join.
    public void Add(Func<GameEvent?> gameEvent, Action handler) => AddFound<Action>(gameEvent, handler);

    public void Add<T>(Func<GameEvent<T>?> gameEvent, Action<T> handler) => AddFound<Action<T>>(gameEvent, handler);

    public void Add<T1, T2>(Func<GameEvent<T1, T2>?> gameEvent, Action<T1, T2> handler) => AddFound<Action<T1, T2>>(gameEvent, handler);

    /// <summary>Subscribes every pair, in the order listed; does nothing while they are subscribed.</summary>
    public void AddAll()
    {
        if (_added)
        {
            return;
        }

        _added = true;
        foreach (var pair in _pairs)
        {
            pair.Add();
        }
    }

    /// <summary>Unsubscribes every pair; does nothing while they are not subscribed.</summary>
    public void RemoveAll()
    {
        if (!_added)
        {
            return;
        }

        _added = false;
        foreach (var pair in _pairs)
        {
            pair.Remove();
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => _pairs.GetEnumerator();

    private void AddPair<TDelegate>(ListenerList<TDelegate>? gameEvent, TDelegate handler)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (gameEvent is not null)
        {
            _pairs.Add(new Pair<TDelegate>(gameEvent, null, handler));
        }
    }

    private void AddFound<TDelegate>(Func<ListenerList<TDelegate>?> find, TDelegate handler)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(find);
        ArgumentNullException.ThrowIfNull(handler);
        _pairs.Add(new Pair<TDelegate>(null, find, handler));
    }

    /// <summary>A handler and its event: the one given, or the one <paramref name="find"/> answers at each join.</summary>
    private sealed class Pair<TDelegate>(ListenerList<TDelegate>? given, Func<ListenerList<TDelegate>?>? find, TDelegate handler) : IPair
        where TDelegate : Delegate
    {
        private ListenerList<TDelegate>? _joined;

        public void Add()
        {
            _joined = find is null ? given : find();
            _joined?.AddListener(handler);
        }

        public void Remove()
        {
            _joined?.RemoveListener(handler);
            _joined = null;
        }
    }
}
