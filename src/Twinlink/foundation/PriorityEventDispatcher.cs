using System.Globalization;
using Twinlink.Board;
using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>
/// Publish/subscribe by key: handlers registered with a priority are called lowest number first.
/// The listener map is shared by every instance of one closed dispatcher type, and each construction
/// starts it afresh.
/// </summary>
public class PriorityEventDispatcher<K, T, C>
    where K : notnull
    where C : IEqualityComparer<K>, new()
{
    public delegate void Handler(K key, T data);

    public sealed class Listener : IComparable<Listener>, IEquatable<Listener>
    {
        private int priority;
        private readonly Handler? handler;

        public Listener(Handler? handler, int priority)
        {
            this.handler = handler;
            this.priority = priority;
        }

        /// <summary>Changing it after the listener is in a list does not move it there.</summary>
        public int Priority
        {
            get => priority;
            set => priority = value;
        }

        public Handler? Handler => handler;

        // Compared, not subtracted, so extreme priorities cannot overflow into the wrong sign.
        public int CompareTo(Listener? other) => other == null ? 1 : priority.CompareTo(other.priority);

        public bool Equals(Listener? other) => other != null && Equals(handler, other.handler);

        public override bool Equals(object? obj) => obj is Listener other && Equals(other);

        public override int GetHashCode() => handler?.GetHashCode() ?? 0;

        public override string ToString() => "[Listener: Priority=" + priority.ToString(CultureInfo.InvariantCulture) + "]";
    }

    protected static Dictionary<K, PriorityList<Listener>> nameToEvent = new();

    // Listeners of an ended game's objects must not hear the next game's events.
    static PriorityEventDispatcher() => GameHost.RegisterSingletonReset(ForgetListeners);

    public PriorityEventDispatcher()
    {
        nameToEvent = new Dictionary<K, PriorityList<Listener>>(new C());
    }

    /// <summary>While true, <see cref="Dispatch"/> drops events.</summary>
    public bool Paused { get; set; }

    public void AddListener(K key, Handler handler, int priority)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (nameToEvent.TryGetValue(key, out var list))
        {
            if (list.Exists(l => Equals(l.Handler, handler)))
            {
                Log.Warning("PriorityEventDispatcher::AddListener : (" + key + ", " + Describe(handler) + ") already added");
                return;
            }
            list.Add(new Listener(handler, priority));
            return;
        }
        list = new PriorityList<Listener>();
        list.Add(new Listener(handler, priority));
        nameToEvent[key] = list;
    }

    public void RemoveListener(K key, Handler handler)
    {
        if (nameToEvent.TryGetValue(key, out var list))
            list.RemoveAll(l => Equals(l.Handler, handler));
    }

    public void RemoveAllListeners() => nameToEvent.Clear();

    private static void ForgetListeners() => nameToEvent = new Dictionary<K, PriorityList<Listener>>(new C());

    public void Dispatch(K key, T data)
    {
        if (Paused)
            return;
        if (!nameToEvent.TryGetValue(key, out var list))
            return;
        // Walk a snapshot so handlers may add or remove listeners of this key while it runs.
        foreach (var listener in list.Copy())
            listener.Handler?.Invoke(key, data);
    }

    /// <summary>Self-test of the sorted list; reports to the log only.</summary>
    public static void Test()
    {
        var list = new PriorityList<Listener>();
        var result = true;
        for (var i = 0; i < 100; i++)
        {
            list.Add(new Listener(null, GameRandom.Range(0, 200)));
            var consistent = list.CheckConsistent();
            Log.Info("Consistent ? " + (consistent ? "True" : "False"));
            result = result && consistent;
        }
        Log.Info((result ? "True" : "False") + " - " + list);
    }

    private static string Describe(Handler handler)
    {
        var method = handler.Method;
        var owner = handler.Target?.GetType().Name ?? method.DeclaringType?.Name ?? "?";
        return owner + "." + method.Name;
    }
}
