using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>
/// A component that calls <see cref="handler"/> whenever the event named by <see cref="eventName"/> is
/// dispatched, from the moment it is enabled until it is disabled (or its object is hidden or destroyed).
/// </summary>
public class EventListener : Component
{
    public string? eventName;
    public Action? handler;
    public EventType eventType;

    public override void OnEnable()
    {
        eventType = ResolveEventType(eventName);
        if (eventType == EventType.NONE)
            return;
        EventDispatcher.Instance.AddListener(eventType, OnEvent, 0);
    }

    public override void OnDisable()
    {
        if (eventType != EventType.NONE)
            EventDispatcher.Instance.RemoveListener(eventType, OnEvent);
    }

    /// <summary>The key and data are not passed on: the handler only hears that the event happened.</summary>
    public void OnEvent(EventType key, object? data) => handler?.Invoke();

    /// <summary>
    /// The key whose name is exactly <paramref name="eventName"/> (case-sensitive; digits are not names),
    /// or <see cref="EventType.NONE"/> when there is none.
    /// </summary>
    public static EventType ResolveEventType(string? eventName)
    {
        if (eventName == null)
            return EventType.NONE;
        var names = Enum.GetNames<EventType>();
        var values = Enum.GetValues<EventType>();
        var index = Array.IndexOf(names, eventName);
        return index < 0 ? EventType.NONE : values[index];
    }
}
