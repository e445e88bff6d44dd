/*
 * Feeds queued pointer input to a RippleButton on a headless host and checks its scale, its click
 * count and the order of its sounds. The constructor builds a canvas with one button at the centre
 * of the screen, counts its clicks and points the static GameSounds.Player at a list. Dispose
 * clears that player again, since it would otherwise outlive the test. xUnit makes a new instance
 * for each case, so the counter and the list start empty every time.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens.Frames;

namespace Twinlink.Tests.Screens.Frames;

/// <summary>The popups' button under the pointer: the press ease, the snap back, clicks once or always, the click sound.</summary>
[Collection("Singletons")]
public sealed class RippleButtonTest : IDisposable
{
    /// <summary>
    /// Differs from 1 in X and Y, so a release that snapped to a scale of one, and not to the
    /// button's own scale, would fail.
    /// </summary>
    private static readonly Vector3 Base = new(2, 2, 1);

    private readonly HeadlessHost host = new();
    private readonly RippleButton button;
    private readonly List<string> sounds = [];
    private int clicks;

    public RippleButtonTest()
    {
        host.RethrowComponentErrors = true;
        GameSounds.Player = sounds.Add;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var element = new GameObject("Button", canvas.Transform);
        element.AddComponent<RectTransform>().SetCentered(Vector2.Zero, new Vector2(100, 50));
        element.AddComponent<Image>();
        // Set before the button is added; the button is expected to report this scale as its
        // baseScale without being told.
        element.Transform.LocalScale = Base;
        button = element.AddComponent<RippleButton>();
        // Relative to the base scale: 2 * 0.5 = 1 when fully pressed, so halfway through the ease
        // X is 1.5.
        button.activeScale = 0.5f;
        button.onClick.AddListener(() => clicks++);
        host.StepFrames(1);
    }

    public void Dispose()
    {
        host.Dispose();
        GameSounds.Player = null;
    }

    private static readonly Vector2 Middle = new(270, 480);

    private void Click()
    {
        host.Headless.QueueTap(Middle);
        host.StepFrames(2);
    }

    [Theory]
    [InlineData(3, 1.5f)]   // 0.05 s: halfway
    [InlineData(6, 1f)]     // 0.1 s: all the way
    [InlineData(12, 1f)]    // held on: stays there
    public void A_press_eases_to_the_active_scale_over_a_tenth_of_a_second_and_the_release_snaps_back(int heldFrames, float scale)
    {
        Assert.Equal(Base, button.baseScale);
        host.Headless.QueuePress(Middle);
        host.StepFrames(heldFrames);
        Assert.Equal(scale, button.Transform.LocalScale.X, 3);
        Assert.Equal(scale, button.Transform.LocalScale.Y, 3);

        host.Headless.QueueRelease(Middle);
        host.StepFrames(1);
        Assert.Equal(Base, button.Transform.LocalScale);
        // Ten more frames would reveal an ease that was still running after the release.
        host.StepFrames(10);
        Assert.Equal(Base, button.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void With_invokeOnce_only_the_first_click_acts_until_the_button_is_enabled_again(bool invokeOnce, int expected)
    {
        button.invokeOnce = invokeOnce;
        Click();
        Click();
        Click();
        Assert.Equal(expected, clicks);
        Assert.True(button.invoked);

        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        Assert.False(button.invoked);
        Click();
        Click();
        // Three clicks, then two after re-enabling: 3 + 2 = 5 without invokeOnce, 1 + 1 = 2 with
        // it.
        Assert.Equal(invokeOnce ? 2 : 5, clicks);
    }

    [Theory]
    [InlineData(true, true, 1, new[] { "click" })]
    [InlineData(true, false, 1, new string[0])]
    [InlineData(false, true, 0, new string[0])]
    public void A_click_sounds_before_it_acts_and_nothing_happens_while_not_interactable(bool interactable, bool playSound,
        int expectedClicks, string[] expectedSounds)
    {
        button.interactable = interactable;
        button.playSoundClick = playSound;
        // Writes to the same list as the sound player, so one comparison proves that the sound
        // comes before the action.
        button.onClick.AddListener(() => sounds.Add("action"));
        host.Headless.QueuePress(Middle);
        host.StepFrames(4);
        // Two thirds of the way from 2 to 1 after 4 frames, or not pressed at all.
        Assert.Equal(interactable ? 2f - (4f / 6f) : 2f, button.Transform.LocalScale.X, 3);
        host.Headless.QueueRelease(Middle);
        host.StepFrames(1);

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(expectedClicks == 0 ? [] : [.. expectedSounds, "action"], sounds);
    }
}
