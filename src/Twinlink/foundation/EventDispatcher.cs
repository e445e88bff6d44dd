namespace Twinlink.Foundation;

/// <summary>The process-wide dispatcher of the game's events; data is any value, counters arrive boxed.</summary>
public sealed class EventDispatcher : PriorityEventDispatcher<EventType, object?, EventTypeComparer>
{
    public static readonly EventDispatcher Instance = new();

    // Constructing another would replace the shared listener map under the singleton.
    private EventDispatcher()
    {
    }
}
