namespace Twinlink.Engine;

/// <summary>A list of actions a control calls, such as a button's click; listeners may change it while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action action) => listeners.Add(action);

    public void RemoveListener(Action action) => listeners.Remove(action);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0)
            return;
        if (snapshot.Length != listeners.Count)
            snapshot = new Action[listeners.Count];
        listeners.CopyTo(snapshot);
        foreach (var action in snapshot)
            action();
    }

    /// <summary>A new event with the same listeners (a cloned component must not share its original's).</summary>
    public UiEvent Copy()
    {
        var copy = new UiEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }
}
