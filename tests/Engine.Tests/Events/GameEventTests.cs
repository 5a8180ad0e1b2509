/*
 * Pins down how the game events raise: listeners run in the order they were added, over the list
 * as it stood when the raise began, so adding or removing inside a listener counts from the next
 * raise. A throwing listener either stops a plain raise or, in a guarded one, is handed to a
 * callback while the others still run. The last two tests count the bytes allocated on the current
 * thread, so whatever builds strings or delegates has to stay outside their measured stretch.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Events;

public class GameEventTests
{
    [Fact]
    public void Listeners_run_in_the_order_added_over_the_list_as_it_stood_at_the_raise()
    {
        var calls = new List<string>();
        var raised = new GameEvent<int>();
        void Late(int v) => calls.Add($"late {v}");
        void Second(int v) => calls.Add($"second {v}");
        // In the second raise this removes Second, which is already gone, and adds Late a second
        // time; that new registration would be heard only from a third raise, so "late 2" appears
        // once.
        void First(int v)
        {
            calls.Add($"first {v}");
            raised.RemoveListener(Second); // still called in this raise
            raised.AddListener(Late);      // called from the next raise on
        }

        raised.AddListener(First);
        raised.AddListener(Second);
        raised.Invoke(1);
        raised.Invoke(2);

        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], calls);
    }

    [Fact]
    public void Removing_takes_one_registration_and_an_absent_listener_is_ignored()
    {
        int count = 0;
        var raised = new GameEvent();
        void Count() => count++;
        raised.AddListener(Count);
        raised.AddListener(Count);
        // Each use of the method name here makes its own delegate, so the match is by equal target
        // and method, not by reference. One of the two registrations goes and the raise counts 1.
        raised.RemoveListener(Count);
        raised.RemoveListener(() => { });
        raised.Invoke();
        Assert.Equal(1, count);

        raised.RemoveAllListeners();
        raised.Invoke();
        Assert.Equal(1, count);
        Assert.Equal(0, raised.ListenerCount);
    }

    [Fact]
    public void An_exception_in_a_listener_reaches_the_raiser_and_skips_the_rest()
    {
        bool later = false;
        var raised = new GameEvent<string, int>();
        raised.AddListener((_, _) => throw new InvalidOperationException("listener failed"));
        raised.AddListener((_, _) => later = true);

        var thrown = Assert.Throws<InvalidOperationException>(() => raised.Invoke("x", 1));

        Assert.Equal("listener failed", thrown.Message);
        Assert.False(later);
    }

    [Fact]
    public void A_guarded_raise_reports_each_throwing_listener_and_still_reaches_the_rest()
    {
        var heard = new List<string>();
        var failures = new List<string>();
        var raised = new GameEvent<string, int>();
        raised.AddListener((_, _) => throw new InvalidOperationException("first failed"));
        raised.AddListener((name, n) => heard.Add($"{name} {n}"));
        raised.AddListener((_, _) => throw new InvalidOperationException("third failed"));

        // The callback gets the exceptions in listener order, and none of them leaves the call.
        raised.InvokeGuarded("x", 1, e => failures.Add(e.Message));

        Assert.Equal(["x 1"], heard);
        Assert.Equal(["first failed", "third failed"], failures);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        using var world = new World();
        var counter = world.CreateObject("counter").AddComponent<Counter>();
        var raised = new GameEvent<int>();
        // The delegate is made here, once, and the raise below runs the path a first time, so
        // neither cost falls between the two readings.
        raised.AddListener(counter.Add);
        raised.Invoke(0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            raised.Invoke(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Joining_and_leaving_allocate_nothing_once_the_list_has_held_its_most_also_from_inside_a_raise()
    {
        var raised = new GameEvent<int>();
        var calls = new List<string>(capacity: 64);
        bool recording = true;
        Action<int>[] members = [.. Enumerable.Range(0, 4).Select(i => (Action<int>)(v =>
        {
            // Building the text allocates, so recording is turned off before the bytes are
            // counted.
            if (recording)
            {
                calls.Add($"{i}:{v}");
            }
        }))];
        bool nested = false;

        // The first member leaves and joins again each time it hears, and once raises the event again inside its
        // own raise; every raise walks the list as it stood when that raise began.
        Action<int> churn = null!;
        churn = v =>
        {
            if (recording)
            {
                calls.Add($"churn:{v}");
            }

            // Member 3 is last at first, so leaving and joining keeps its place; once member 0 has
            // been moved behind it, each raise swaps the two for the next one.
            raised.RemoveListener(members[3]);
            raised.AddListener(members[3]);
            if (nested)
            {
                // Cleared before the inner raise, which calls churn again; left set, the raises
                // would nest without end.
                nested = false;
                raised.RemoveListener(members[0]);
                raised.Invoke(v + 100);
                raised.AddListener(members[0]);
            }
        };

        raised.AddListener(churn);
        foreach (var member in members)
        {
            raised.AddListener(member);
        }

        raised.Invoke(0);
        Assert.Equal(["churn:0", "0:0", "1:0", "2:0", "3:0"], calls);

        calls.Clear();
        nested = true;
        raised.Invoke(1);
        // The inner raise (101) starts after member 0 left, so it skips it, while the outer raise
        // still reaches member 0 from its own older list.
        Assert.Equal(["churn:1", "churn:101", "1:101", "2:101", "3:101", "0:1", "1:1", "2:1", "3:1"], calls);

        calls.Clear();
        raised.Invoke(2);
        // Member 0 rejoined at the end, so it is now heard after member 3. Churn's swap of the two
        // in this raise shows only in the next.
        Assert.Equal(["churn:2", "1:2", "2:2", "3:2", "0:2"], calls);

        // Warm: changes in place or onto the spare array left by an earlier change made during a raise.
        recording = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 100; round++)
        {
            raised.Invoke(round);
            foreach (var member in members)
            {
                raised.RemoveListener(member);
            }

            foreach (var member in members)
            {
                raised.AddListener(member);
            }
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Churn and the four members: each round ends with all of them registered again.
        Assert.Equal(5, raised.ListenerCount);
        Assert.Equal(0, bytes);
    }

    private sealed class Counter : Component
    {
        public long Sum { get; private set; }

        public void Add(int value) => Sum += value;
    }
}
