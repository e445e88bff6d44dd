/*
 * Covers the event system from the sorted listener list up to the components that subscribe by
 * event name. PriorityEventDispatcher calls the listeners of a key from the lowest priority to the
 * highest and keeps them in a map shared by the instances of one closed type, which constructing
 * an instance clears. The first test class therefore uses a dispatcher type of its own. The second
 * works on EventDispatcher.Instance, which outlives a test, so its tests must unregister what they
 * add.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Tests.Foundation;

public sealed class IntKeyComparer : IEqualityComparer<int>
{
    public bool Equals(int x, int y) => x == y;

    public int GetHashCode(int obj) => obj;
}

/// <summary>A closed dispatcher type of its own, so these tests never touch the game's shared map.</summary>
public sealed class TestDispatcher : PriorityEventDispatcher<int, string, IntKeyComparer>
{
}

[Collection("Singletons")]
public class PriorityEventDispatcherTest
{
    /// <summary>
    /// xUnit builds a new test class object for each test case, and constructing the dispatcher
    /// empties the shared map, so no listener from an earlier case is left.
    /// </summary>
    private readonly TestDispatcher dispatcher = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// A listener with an identity: handlers of two probes differ because their target objects
    /// differ, although the method is the same. Calls are noted in the list shared with the test,
    /// in the order they happen.
    /// </summary>
    private sealed class Probe(string name, List<string> calls)
    {
        /// <summary>
        /// Runs inside the dispatch, after the call has been noted, so that a test can change the
        /// listeners while they are being called.
        /// </summary>
        public Action<Probe>? duringCall;

        public void On(int key, string data)
        {
            calls.Add(name);
            duringCall?.Invoke(this);
        }
    }

    private Probe NewProbe(string name) => new(name, calls);

    // Each step "name:priority" adds a new listener; the expected text is the call order of one dispatch.
    [Theory]
    [InlineData("a:0 b:0 c:0", "c b a")]
    [InlineData("a:0 b:5 c:5", "a b c")]
    [InlineData("a:0 b:5 c:5 d:0", "d a b c")]
    [InlineData("a:0 b:5 c:9 d:5", "a d b c")]
    [InlineData("a:9 b:1 c:5 d:3 e:7", "b d c e a")]
    [InlineData("a:-2 b:2147483647 c:-2147483648", "c a b")]
    public void DispatchCallsInSortedOrderWithTheTieRule(string additions, string expected)
    {
        // Ties do not follow the order of adding. A priority equal to the first item's goes to the
        // very front, so three zeros come out as "c b a". One equal to the last item's goes to the
        // end, so c:5 follows b:5. In between, the newcomer goes before its equal, so d:5 lands
        // ahead of b:5 when c:9 is last.
        foreach (var step in additions.Split(' '))
        {
            var parts = step.Split(':');
            // The extreme priorities demand a real comparison. Subtracting would overflow:
            // 2147483647 - (-2) wraps to a negative number and would sort b before a.
            dispatcher.AddListener(1, NewProbe(parts[0]).On, int.Parse(parts[1]));
        }
        dispatcher.Dispatch(1, "x");
        Assert.Equal(expected, string.Join(' ', calls));
    }

    [Fact]
    public void SameHandlerTwiceOnOneKeyWarnsAndKeepsTheFirstPriority()
    {
        using var log = new LogRecorder();
        var early = NewProbe("early");
        var late = NewProbe("late");
        dispatcher.AddListener(1, early.On, 0);
        dispatcher.AddListener(1, late.On, 5);
        // A handler built anew for the same object and method is the same handler.
        dispatcher.AddListener(1, new TestDispatcher.Handler(early.On), 9);
        // Only the pair of key and handler has to be unique, so the same handler on another key
        // gives no warning.
        dispatcher.AddListener(2, early.On, 0);

        Assert.Equal(["PriorityEventDispatcher::AddListener : (1, Probe.On) already added"], log.At(LogLevel.Warning));
        dispatcher.Dispatch(1, "x");
        // Had the repeated add moved the handler to priority 9, the order would be "late early".
        Assert.Equal("early late", string.Join(' ', calls));
        calls.Clear();
        dispatcher.Dispatch(2, "x");
        Assert.Equal("early", string.Join(' ', calls));
    }

    [Fact]
    public void RemoveByAnEqualHandlerAndRemoveUnknownIsQuiet()
    {
        using var log = new LogRecorder();
        var a = NewProbe("a");
        var b = NewProbe("b");
        dispatcher.AddListener(1, a.On, 0);
        dispatcher.AddListener(1, b.On, 0);
        // Delegates are equal when target and method are equal, so a handler need not be the same
        // object to be removed.
        dispatcher.RemoveListener(1, new TestDispatcher.Handler(a.On));
        // Neither an unknown handler on a known key nor a key without any listeners is an error,
        // and neither leaves a log line.
        dispatcher.RemoveListener(1, NewProbe("never added").On);
        dispatcher.RemoveListener(42, a.On);
        dispatcher.Dispatch(1, "x");
        dispatcher.Dispatch(42, "x");
        Assert.Equal("b", string.Join(' ', calls));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void HandlersReceiveKeyAndData()
    {
        var seen = new List<(int, string)>();
        dispatcher.AddListener(7, (k, d) => seen.Add((k, d)), 0);
        dispatcher.Dispatch(7, "payload");
        Assert.Equal([(7, "payload")], seen);
    }

    [Fact]
    public void ListenersChangedDuringDispatchTakeEffectFromTheNextOne()
    {
        var first = NewProbe("first");
        var second = NewProbe("second");
        var added = NewProbe("added");
        // The running dispatch must go on with the listeners it started with: second is still
        // called after being removed, and added has to wait.
        first.duringCall = _ =>
        {
            dispatcher.RemoveListener(1, second.On);
            dispatcher.AddListener(1, added.On, 100);
        };
        dispatcher.AddListener(1, second.On, 1);
        dispatcher.AddListener(1, first.On, 0);

        dispatcher.Dispatch(1, "x");
        Assert.Equal("first second", string.Join(' ', calls));
        calls.Clear();
        // Otherwise the next dispatch would change the listeners again, adding one that is already
        // there.
        first.duringCall = null;
        dispatcher.Dispatch(1, "x");
        Assert.Equal("first added", string.Join(' ', calls));
    }

    [Fact]
    public void PausedDropsEventsWithoutReplay()
    {
        dispatcher.AddListener(1, NewProbe("a").On, 0);
        dispatcher.Paused = true;
        // An event sent while paused is lost; clearing Paused does not deliver it later.
        dispatcher.Dispatch(1, "x");
        dispatcher.Paused = false;
        Assert.Empty(calls);
        dispatcher.Dispatch(1, "x");
        Assert.Equal("a", string.Join(' ', calls));
    }

    [Fact]
    public void FailingHandlerEndsTheDispatchAndReachesTheCaller()
    {
        var after = NewProbe("after");
        dispatcher.AddListener(1, after.On, 1);
        // Priority 0 puts the throwing handler ahead of the probe, so the empty call list shows
        // that the rest of the dispatch was skipped.
        dispatcher.AddListener(1, (_, _) => throw new InvalidOperationException("boom"), 0);
        Assert.Throws<InvalidOperationException>(() => dispatcher.Dispatch(1, "x"));
        Assert.Empty(calls);
    }

    [Fact]
    public void RemoveAllListenersAndNewInstancesClearTheSharedMap()
    {
        dispatcher.AddListener(1, NewProbe("a").On, 0);
        dispatcher.RemoveAllListeners();
        dispatcher.Dispatch(1, "x");
        Assert.Empty(calls);

        dispatcher.AddListener(1, NewProbe("b").On, 0);
        // Creating a second instance also removes b, which was added through the first one, so
        // dispatching through either reaches nobody.
        var other = new TestDispatcher();
        dispatcher.Dispatch(1, "x");
        other.Dispatch(1, "x");
        Assert.Empty(calls);
    }

    [Fact]
    public void ListenerEqualityCompareAndText()
    {
        var probe = NewProbe("p");
        // Equality looks at the handler and ordering at the priority, and the two are independent:
        // a and b are equal yet sort apart, while a and c compare as 0 without being equal. A
        // result of 0 from CompareTo must not be read as the same listener.
        var a = new TestDispatcher.Listener(probe.On, 0);
        var b = new TestDispatcher.Listener(new TestDispatcher.Handler(probe.On), 7);
        var c = new TestDispatcher.Listener(NewProbe("q").On, 0);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.False(a.Equals(c));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a.CompareTo(b) < 0);
        Assert.True(b.CompareTo(a) > 0);
        Assert.Equal(0, a.CompareTo(c));
        Assert.Equal("[Listener: Priority=7]", b.ToString());
    }

    [Fact]
    public void PriorityListTextConsistencyAndCopy()
    {
        var list = new PriorityList<TestDispatcher.Listener>();
        Assert.Equal("", list.ToString());
        var five = new TestDispatcher.Listener(null, 5);
        list.Add(five);
        list.Add(new TestDispatcher.Listener(null, 0));
        // A space follows every item, the last one included.
        Assert.Equal("[Listener: Priority=0] [Listener: Priority=5] ", list.ToString());
        Assert.True(list.CheckConsistent());

        var copy = list.Copy();
        // The items now read 0, -1 in list order, which is what CheckConsistent has to notice.
        five.Priority = -1;
        // The copy shares its items; changing a priority in place does not re-sort either list.
        Assert.Same(list[1], copy[1]);
        Assert.False(list.CheckConsistent());
        copy.RemoveAt(0);
        Assert.Equal(2, list.Count);
        Assert.Single(copy);
    }

    [Fact]
    public void SelfTestLogsEachCheckAndTheVerdict()
    {
        using var log = new LogRecorder();
        using var host = new HeadlessHost();
        // A fixed seed makes the numbers drawn from GameRandom the same on each run.
        GameRandom.Current = new SeededRandom(12345);
        TestDispatcher.Test();
        var lines = log.At(LogLevel.Info);
        // One hundred consistency checks plus one final verdict line.
        Assert.Equal(101, lines.Count);
        Assert.All(lines.Take(100), l => Assert.Equal("Consistent ? True", l));
        Assert.StartsWith("True - [Listener: Priority=", lines[100]);
        // Splitting yields one piece more than there are separators, so subtracting 1 gives the
        // number of listeners in the verdict.
        Assert.Equal(100, lines[100].Split("[Listener").Length - 1);
    }
}

[Collection("Singletons")]
public class EventDispatcherTest
{
    /// <summary>
    /// A name must match exactly, including case and surrounding space; anything else, null
    /// included, gives NONE. Enum.TryParse alone would not do, since it accepts "13" and "
    /// SEARCH_CHANGE".
    /// </summary>
    [Theory]
    [InlineData("SEARCH_CHANGE", EventType.SEARCH_CHANGE)]
    [InlineData("SHUFFE_CHANGE", EventType.SHUFFE_CHANGE)]
    [InlineData("TIME_CHANGE", EventType.TIME_CHANGE)]
    [InlineData("ON_LANGUAGE_CHANGED", EventType.ON_LANGUAGE_CHANGED)]
    [InlineData("NONE", EventType.NONE)]
    [InlineData("search_change", EventType.NONE)]
    [InlineData("SEARCH_CHANGED", EventType.NONE)]
    [InlineData("13", EventType.NONE)]
    [InlineData(" SEARCH_CHANGE", EventType.NONE)]
    [InlineData("", EventType.NONE)]
    [InlineData(null, EventType.NONE)]
    public void EventNamesResolveExactly(string? name, EventType expected)
        => Assert.Equal(expected, EventListener.ResolveEventType(name));

    [Fact]
    public void KeySetMatchesTheGame()
    {
        // Count and numbers are pinned, so inserting a member in the middle fails here. The
        // comparer hashes a key to its number.
        Assert.Equal(16, Enum.GetValues<EventType>().Length);
        Assert.Equal(0, (int)EventType.NONE);
        Assert.Equal(13, (int)EventType.SEARCH_CHANGE);
        Assert.Equal(14, (int)EventType.SHUFFE_CHANGE);
        Assert.Equal(15, (int)EventType.TIME_CHANGE);
        var comparer = new EventTypeComparer();
        Assert.Equal(13, comparer.GetHashCode(EventType.SEARCH_CHANGE));
        Assert.True(comparer.Equals(EventType.TIME_CHANGE, EventType.TIME_CHANGE));
        Assert.False(comparer.Equals(EventType.TIME_CHANGE, EventType.NONE));
    }

    [Theory]
    [InlineData("SEARCH_CHANGE", true)]
    [InlineData("NONE", false)]
    [InlineData("Search_Change", false)]
    public void EventListenerFollowsItsKeyWhileEnabled(string name, bool receives)
    {
        var count = 0;
        var listener = new EventListener { eventName = name, handler = () => count++ };
        // There is no game object here, so the test makes the enable and disable calls itself.
        listener.OnEnable();
        try
        {
            EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, 3);
            // A listener whose name resolves to NONE is not registered at all, so even an event
            // sent under NONE does not reach it.
            EventDispatcher.Instance.Dispatch(EventType.NONE, 3);
            EventDispatcher.Instance.Dispatch(EventType.TIME_CHANGE, 3);
        }
        finally
        {
            // In a finally block because a failed dispatch would otherwise leave the listener in
            // the shared dispatcher for later tests.
            listener.OnDisable();
        }
        Assert.Equal(receives ? 1 : 0, count);

        EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, 4);
        Assert.Equal(receives ? 1 : 0, count);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void AnEventListenerOnAnObjectIsRegisteredExactlyWhileEnabled(string stop)
    {
        using var host = new HeadlessHost();
        var count = 0;
        // Its fields are set before it is first enabled, as a screen sets up an object before showing it.
        var holder = new GameObject("Counter");
        // An inactive holder keeps AddComponent from enabling the listener while its event name is
        // still unset.
        holder.SetActive(false);
        var listener = holder.AddComponent<EventListener>();
        listener.eventName = "SHUFFE_CHANGE";
        listener.handler = () => count++;
        EventDispatcher.Instance.Dispatch(EventType.SHUFFE_CHANGE, 1);
        Assert.Equal(0, count);

        holder.SetActive(true);
        // The name is turned into its event type on enabling, not when the field is set.
        Assert.Equal(EventType.SHUFFE_CHANGE, listener.eventType);
        EventDispatcher.Instance.Dispatch(EventType.SHUFFE_CHANGE, 2);
        EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, 2);
        Assert.Equal(1, count);

        switch (stop)
        {
            case "disable":
                listener.Enabled = false;
                break;
            case "hide":
                holder.SetActive(false);
                break;
            default:
                EngineObject.DestroyImmediate(holder);
                break;
        }
        EventDispatcher.Instance.Dispatch(EventType.SHUFFE_CHANGE, 3);
        Assert.Equal(1, count);

        if (stop == "destroy")
            return;
        // One of these two lines undoes the stop and the other changes nothing, depending on
        // whether the component or its object was switched off. Either way the listener must be
        // registered once, so the count rises by exactly one.
        listener.Enabled = true;
        holder.SetActive(true);
        EventDispatcher.Instance.Dispatch(EventType.SHUFFE_CHANGE, 4);
        Assert.Equal(2, count);
        // Takes the listener out of the shared dispatcher before the next test.
        listener.Enabled = false;
    }

    [Fact]
    public void InstanceIsOneAndCarriesBoxedCounters()
    {
        Assert.Same(EventDispatcher.Instance, EventDispatcher.Instance);
        object? received = null;
        // Kept in a variable so that the finally block can remove the very handler that was added.
        EventDispatcher.Handler handler = (_, data) => received = data;
        EventDispatcher.Instance.AddListener(EventType.SHUFFE_CHANGE, handler, 0);
        try
        {
            EventDispatcher.Instance.Dispatch(EventType.SHUFFE_CHANGE, 5);
        }
        finally
        {
            EventDispatcher.Instance.RemoveListener(EventType.SHUFFE_CHANGE, handler);
        }
        // The counter travels as object, so the int sent above arrives boxed.
        Assert.Equal(5, received);
    }
}
