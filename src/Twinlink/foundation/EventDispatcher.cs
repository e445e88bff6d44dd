using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>The process-wide dispatcher of the game's events; data is any value, counters arrive boxed.</summary>
public sealed class EventDispatcher : PriorityEventDispatcher<EventType, object?, EventTypeComparer>
{
    public static readonly EventDispatcher Instance = new();

    // The listeners themselves go with their dispatcher type's shared map.
    static EventDispatcher() => GameHost.RegisterSingletonReset(Resume);

    // Constructing another would replace the shared listener map under the singleton.
    private EventDispatcher()
    {
    }

    private static void Resume() => Instance.Paused = false;
}
