/*
 * Binds labels and a fill bar to the shared EventDispatcher and checks which dispatched values
 * reach them. Each test opens a headless host, attaches a view to an event key, dispatches values
 * and reads back the text, boldness or fill. The dispatcher is a singleton that outlives a single
 * test, so each test ends with its views disabled or destroyed; a view left listening could react
 * to the next test's events.
 */
using Twinlink.Foundation;
using Twinlink.Engine;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>Counter labels and fill bars that follow the dispatcher.</summary>
[Collection("Singletons")]
public sealed class EventViewTest
{
    private static Label NewLabel(string name) => new GameObject(name).AddComponent<Label>();

    // Each value is dispatched in turn; the label's text and boldness after each.
    [Theory]
    [InlineData("", "5", "5", false)]
    [InlineData("", "0", "0", true)]
    [InlineData("+", "0", "+", true)]
    [InlineData("+", "0 3", "3", true)]
    [InlineData("+", "2 1", "1", false)]
    [InlineData("x", "10 0 12", "12", true)]
    public void The_label_shows_the_value_and_zero_as_zeroConvert_in_bold_for_good(string zeroConvert, string values, string text, bool bold)
    {
        using var host = new HeadlessHost();
        var label = NewLabel("Count");
        // The empty string selects the overload without a replacement text, so those rows test its
        // default, which the last assertion expects to be "0".
        var view = zeroConvert == "" ? EventView.Attach(label, EventType.SEARCH_CHANGE) : EventView.Attach(label, EventType.SEARCH_CHANGE, zeroConvert);
        foreach (var value in values.Split(' '))
            EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, int.Parse(value));
        // Only the final state is compared. For "10 0 12" the 0 turns the label bold and shows x,
        // then 12 replaces the text while the boldness stays.
        Assert.Equal((text, bold), (label.Text, label.IsBold));
        Assert.Equal(zeroConvert == "" ? "0" : zeroConvert, view.zeroConvert);
        view.GameObject.SetActive(false);
    }

    [Fact]
    public void A_label_follows_its_own_key_only_and_only_while_enabled()
    {
        using var host = new HeadlessHost();
        var hints = NewLabel("Hints");
        var shuffles = NewLabel("Shuffles");
        var hintView = EventView.Attach(hints, EventType.SEARCH_CHANGE);
        var shuffleView = EventView.Attach(shuffles, EventType.SHUFFE_CHANGE);

        EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, 4);
        EventDispatcher.Instance.Dispatch(EventType.SHUFFE_CHANGE, 2);
        // Neither label is bound to this key, so the 9 must appear in neither.
        EventDispatcher.Instance.Dispatch(EventType.TIME_CHANGE, 9);
        Assert.Equal(("4", "2"), (hints.Text, shuffles.Text));

        // The 7 is sent while the view is off and must be missed; the 8 then shows that enabling
        // it again restores the link.
        hintView.Enabled = false;
        EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, 7);
        Assert.Equal("4", hints.Text);
        hintView.Enabled = true;
        EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, 8);
        Assert.Equal("8", hints.Text);

        // Gone with its object: a later dispatch reaches nothing destroyed.
        EngineObject.Destroy(shuffleView.GameObject);
        // Gives the destruction a frame to take effect before the next dispatch.
        host.StepFrames(1);
        EventDispatcher.Instance.Dispatch(EventType.SHUFFE_CHANGE, 1);
        Assert.Equal("2", shuffles.Text);
        hintView.Enabled = false;
    }

    [Fact]
    public void A_fill_bar_takes_fractions_and_ignores_the_counters_whole_numbers()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("Bar").AddComponent<Image>();
        image.Type = ImageType.Filled;
        var bar = image.GameObject.AddComponent<ShowProcess>();
        // Set before the first frame is stepped, so the key is in place when the bar starts up and
        // finds the Image on its own object.
        bar.eventDispatcher = EventType.TIME_CHANGE;
        host.StepFrames(1);
        Assert.Same(image, bar.process);

        EventDispatcher.Instance.Dispatch(EventType.TIME_CHANGE, 0.3f);
        Assert.Equal(0.3f, image.FillAmount, 5);
        // None of these three may move the bar: an int, a double (0.7 has no f suffix), and a
        // float sent under another key.
        EventDispatcher.Instance.Dispatch(EventType.TIME_CHANGE, 0);
        EventDispatcher.Instance.Dispatch(EventType.TIME_CHANGE, 0.7);
        EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, 0.9f);
        Assert.Equal(0.3f, image.FillAmount, 5);

        EngineObject.Destroy(bar.GameObject);
        host.StepFrames(1);
        EventDispatcher.Instance.Dispatch(EventType.TIME_CHANGE, 0.6f);
        Assert.Equal(0.3f, image.FillAmount, 5);
    }
}
