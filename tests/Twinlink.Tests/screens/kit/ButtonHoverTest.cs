/*
 * Moves a pointer over buttons on a headless host and checks when their hover highlight object is
 * active. Kit buttons come from ScreenKit.Button with a highlight already attached, while the
 * popup button is a bare RippleButton that the test gives one. The host runs on the real asset
 * folder, because the highlight's picture is checked as well. Several assertions follow
 * MovePointer directly, so they rely on that call bringing the highlight up to date without a
 * further frame.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens.Kit;

/// <summary>The hover highlight of both kinds of button, following a mouse that passes over them.</summary>
[Collection("Singletons")]
public sealed class ButtonHoverTest : IDisposable
{
    /// <summary>
    /// The buttons made at left 100 and 250 are 200 wide and span y 200 to 280, so they cover x 100
    /// to 300 and 250 to 450. X 150 meets only the first and 290 meets both; y 800 is below them.
    /// </summary>
    private static readonly Vector2 OverFirst = new(150, 240);
    private static readonly Vector2 OverBoth = new(290, 240);
    private static readonly Vector2 Away = new(270, 800);

    private readonly HeadlessHost host = new(AssetFiles.Root);
    private readonly Transform canvas;

    public ButtonHoverTest()
    {
        host.RethrowComponentErrors = true;
        canvas = ScreenKit.Canvas("Canvas").Transform;
    }

    public void Dispose() => host.Dispose();

    private KitButton KitButton(string name, float left) =>
        ScreenKit.Button(canvas, name, Place.TopLeft(new Vector2(left, 200), new Vector2(200, 80)), name, UiAssets.LoadFont(20),
            20f, Color.Black);

    private static bool Lit(KitButton button) => button.Button.HoverHighlight!.ActiveSelf;

    [Fact]
    public void A_kit_button_lights_up_while_the_pointer_is_over_it_and_only_the_topmost_of_two()
    {
        var first = KitButton("First", 100);
        var second = KitButton("Second", 250);   // made later: drawn over the first where they overlap
        host.StepFrames(1);
        Assert.NotNull(first.Button.HoverHighlight!.GetComponent<Image>()!.Sprite);
        // Under the caption, so the text stays readable on the lighter face.
        Assert.True(first.Button.HoverHighlight.Transform.GetSiblingIndex() < first.Caption.Transform.GetSiblingIndex());

        var seen = new List<(bool, bool)>();
        // The way back matters too: the first button goes dark under the overlap and must light
        // again once the second no longer covers the pointer.
        foreach (var point in new[] { Away, OverFirst, OverBoth, OverFirst, Away })
        {
            host.MovePointer(point);
            seen.Add((Lit(first), Lit(second)));
            Assert.Equal(Lit(first), first.Button.IsHovered);
        }
        Assert.Equal([(false, false), (true, false), (false, true), (true, false), (false, false)], seen);
    }

    [Fact]
    public void A_button_that_stops_taking_presses_or_is_hidden_under_the_pointer_drops_its_highlight_and_gets_it_back()
    {
        var button = KitButton("Only", 100);
        host.MovePointer(OverFirst);
        Assert.True(Lit(button));

        // The pointer stays still from here to the tap, so each change has to be noticed from the
        // button's state and not from a move.
        button.Button.Interactable = false;
        host.StepFrames(1);
        Assert.False(Lit(button));
        button.Button.Interactable = true;
        host.StepFrames(1);
        Assert.True(Lit(button));

        button.GameObject.SetActive(false);
        host.StepFrames(1);
        Assert.False(Lit(button));
        button.GameObject.SetActive(true);
        // Coming back from hidden is given two frames, where the other changes are given one.
        host.StepFrames(2);
        Assert.True(Lit(button));

        // A press and release in place (a click) leaves the pointer over it, still lit.
        host.Tap(OverFirst);
        Assert.True(Lit(button));
    }

    [Fact]
    public void A_popup_button_lights_up_under_the_pointer_too()
    {
        var element = ScreenKit.Element(canvas, "Popup button", Place.TopLeft(new Vector2(100, 200), new Vector2(200, 80)));
        element.AddComponent<Image>();
        var ripple = element.AddComponent<RippleButton>();
        // Assigned by hand, as the component is added directly and not through ScreenKit.Button.
        ripple.hoverHighlight = ScreenKit.HoverHighlight(element.Transform, UiAssets.ButtonFace);

        host.MovePointer(OverFirst);
        Assert.True(ripple.hoverHighlight.ActiveSelf);
        host.MovePointer(Away);
        Assert.False(ripple.hoverHighlight.ActiveSelf);
    }
}
