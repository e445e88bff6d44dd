using System.Globalization;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.View;

/// <summary>
/// A counter label that follows one of the game manager's counters through the event dispatcher,
/// so the manager never holds a reference to it. Registered while enabled.
/// </summary>
public sealed class EventView : Component
{
    public EventType eventType;
    public Label? text;

    /// <summary>What the label shows instead of the value 0.</summary>
    public string zeroConvert = "0";

    /// <summary>
    /// Puts a counter on <paramref name="label"/>'s object. The object is switched off while the
    /// fields are set, so the registration at enabling sees the right key.
    /// </summary>
    public static EventView Attach(Label label, EventType eventType, string zeroConvert = "0")
    {
        var target = label.GameObject;
        var wasActive = target.ActiveSelf;
        target.SetActive(false);
        var view = target.AddComponent<EventView>();
        view.eventType = eventType;
        view.text = label;
        view.zeroConvert = zeroConvert;
        target.SetActive(wasActive);
        return view;
    }

    public override void OnEnable() => EventDispatcher.Instance.AddListener(eventType, Handle, 0);

    public override void OnDisable() => EventDispatcher.Instance.RemoveListener(eventType, Handle);

    public void Handle(EventType eventType, object? data)
    {
        if (text is null)
            return;
        var shown = Convert.ToString(data, CultureInfo.InvariantCulture) ?? string.Empty;
        if (shown == "0")
        {
            shown = zeroConvert;
            // Left bold for good: a counter that once ran out keeps saying so.
            text.FontStyle = FontStyle.Bold;
        }
        text.Text = shown;
    }
}
