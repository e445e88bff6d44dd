namespace Twinlink.Foundation;

/// <summary>Key equality for <see cref="EventDispatcher"/> without boxing the enum.</summary>
public sealed class EventTypeComparer : IEqualityComparer<EventType>
{
    public bool Equals(EventType x, EventType y) => x == y;

    public int GetHashCode(EventType t) => (int)t;
}
