/*
 * Checks how positions, rotations in degrees and scales combine from parent to child, and how
 * screen rectangles follow from margins, pivot and scale. The test runner builds a new instance
 * for every test case, so each one works on its own HeadlessHost, which Dispose ends. The
 * "Singletons" collection keeps these tests from running at the same time as others in it, because
 * state such as Camera.Main is static.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class TransformTest : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WorldPlacementComposesScaleRotationAndTranslationDownTheTree()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 5);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 1);

        // Scale, then turn, then shift: (1, 0, 1) becomes (2, 0, 1), the quarter turn makes it (0,
        // 2, 1), and adding (10, 0, 5) gives (10, 2, 6).
        AssertNear(new Vector3(10, 2, 6), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // Setting a world position runs the same steps backwards: the offset (0, 4, 0) turns back
        // to (4, 0, 0) and is halved to (2, 0, 0).
        child.Transform.Position = new Vector3(10, 4, 5);
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(null);
        AssertNear(new Vector3(10, 4, 5), child.Transform.Position);
        Assert.Equal(90f, child.Transform.LocalRotation, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LocalScale);

        // With worldPositionStays false the local numbers are kept, so the object moves in the
        // world.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(10, 4, 5), child.Transform.LocalPosition);
    }

    [Fact]
    public void PlacingUnderAParentScaledToNothingStaysFinite()
    {
        var dialog = new GameObject("dialog");
        dialog.Transform.LocalScale = Vector3.Zero;
        dialog.Transform.LocalPosition = new Vector3(1, 1, 0);
        var child = new GameObject("child", dialog.Transform);
        // A zero scale cannot be divided out, so the offset (3, 1, 0) - (1, 1, 0) is stored
        // undivided and fits once the scale is one again.
        child.Transform.Position = new Vector3(3, 1, 0);
        Assert.Equal(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        dialog.Transform.LocalScale = Vector3.One;
        AssertNear(new Vector3(3, 1, 0), child.Transform.Position);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndCycleIsRefused()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        var camera = go.AddComponent<Camera>();
        go.Transform.SetParent(off.Transform);
        Assert.False(camera.IsActiveAndEnabled);
        Assert.Null(Camera.Main);
        Assert.Throws<InvalidOperationException>(() => off.Transform.SetParent(go.Transform));
    }

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 0f)]
    public void RotationReadsBackInZeroTo360(float set, float read)
    {
        var go = new GameObject("r");
        go.Transform.LocalRotation = set;
        Assert.Equal(read, go.Transform.LocalRotation, 3);
    }

    [Fact]
    public void InterfaceLayoutFollowsAnchorsPivotAndScale()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("panel", canvas.Transform).AddComponent<RectTransform>();
        panel.SetCentered(new Vector2(0, 100), new Vector2(400, 300));
        // The canvas centre is (270, 480) and y grows downwards: 270 - 200 = 70 and 480 + 100 -
        // 150 = 430.
        Assert.Equal(new RectF(70, 430, 400, 300), panel.ScreenRect);

        var strip = new GameObject("strip", panel.Transform).AddComponent<RectTransform>();
        strip.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        Assert.Equal(new RectF(80, 450, 360, 240), strip.ScreenRect);

        // A dialog scaled to one half shrinks about its pivot, children with it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new RectF(170, 505, 200, 150), panel.ScreenRect);
        // The strip's centre lay (-10, -10) from the panel's pivot (270, 580); halved, that is
        // (265, 575), less half of 180 x 120.
        Assert.Equal(new RectF(175, 515, 180, 120), strip.ScreenRect);
        Assert.Equal(new RectF(-180, -120, 360, 240), strip.Rect);
        Assert.Equal(new Vector2(175, 515), strip.LocalToScreenPoint(new Vector2(-180, -120)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
