using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.View;

/// <summary>
/// A fill bar that follows an event carrying a fraction. The game's own counters send whole
/// numbers, which it ignores.
/// </summary>
public sealed class ShowProcess : Component
{
    public EventType eventDispatcher;
    public Image? process;

    public override void Start()
    {
        EventDispatcher.Instance.AddListener(eventDispatcher, Handle, 0);
        process = GameObject.GetComponent<Image>();
    }

    public override void OnDestroy() => EventDispatcher.Instance.RemoveListener(eventDispatcher, Handle);

    public void Handle(EventType eventType, object? data)
    {
        if (process is not null && data is float fill)
            process.FillAmount = fill;
    }
}
