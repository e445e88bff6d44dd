/*
 * Runs tweens frame by frame on a HeadlessHost and compares the values they leave on transforms
 * and sprites with numbers worked out by hand. Tweens advance only inside StepFrames, so the
 * number of frames stepped is the clock of every test. Routines started through TaskRunner share
 * those frames and take their step before the tweens do, which is why a waiter resumes one frame
 * after its tween ends. The host is made anew for each test case and ended by Dispose.
 */
using System.Collections;
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class TweenTest : IDisposable
{
    // Frame time 0.05 s so that fractions of a 0.2 s tween land on whole frames.
    private readonly HeadlessHost host = new(frameTime: 0.05f);

    public void Dispose() => host.Dispose();

    // A linear 0 -> 1 tween of 0.2 s, sampled after each frame of 0.05 s.
    [Theory]
    [InlineData(LoopType.Restart, 1, new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 1f })]
    [InlineData(LoopType.Restart, 2, new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, -1, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f })]
    public void LinearTweenValuesAtEachFrame(LoopType type, int loops, float[] expected)
    {
        // The lists differ at a loop's end: Restart shows 0 in frame 4, already the start of the
        // next round, while Yoyo shows 1 and turns back. Finite cases sample at least one frame
        // past the end to show that the last value holds; -1 never completes.
        var go = new GameObject("t");
        go.Transform.LocalScale = Vector3.Zero;
        var tween = Tween.Scale(go.Transform, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type);
        var seen = new List<float>();
        foreach (var _ in expected)
        {
            host.StepFrames(1);
            seen.Add(go.Transform.LocalScale.X);
        }
        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(loops != -1, tween.IsComplete);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var go = new GameObject("t");
        go.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(go.Transform, 1f, 0.2f);
        host.StepFrames(2);
        Assert.Equal(0.75f, go.Transform.LocalScale.X, 4); // t = 0.5: 0.5 * (2 - 0.5)
    }

    [Fact]
    public void LocalRotateTakesTheFullWayAndReadsBackInZeroTo360()
    {
        var go = new GameObject("wheel");
        // A shortest-way rotation from 0 to 360 would not move at all; halfway through, this one
        // has to stand at 180.
        var tween = Tween.LocalRotate(go.Transform, 360f, 0.2f).SetEase(Ease.Linear);
        host.StepFrames(2);
        Assert.Equal(180f, go.Transform.LocalRotation, 3);
        host.StepFrames(2);
        Assert.True(tween.IsComplete);
        Assert.Equal(0f, go.Transform.LocalRotation % 360f, 3);

        // The second tween starts from the angle read back as 0, so a quarter of the way to 90 is
        // 22.5. Starting from 360 it would give 292.5.
        Tween.LocalRotate(go.Transform, 90f, 0.2f).SetEase(Ease.Linear);
        host.StepFrames(1);
        Assert.Equal(22.5f, go.Transform.LocalRotation, 3);
    }

    [Fact]
    public void AlphaFadeBackAndForthKeepsRunningOnAHiddenObjectUntilKilled()
    {
        var go = new GameObject("marker");
        var sprite = go.AddComponent<SpriteRenderer>();
        var tween = Tween.Alpha(sprite, 0.5f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.StepFrames(2);
        // Alpha is kept in a byte, so the comparison allows two decimals only.
        Assert.Equal(0.75f, sprite.Color.A / 255f, 2);
        go.SetActive(false);
        host.StepFrames(2);
        Assert.Equal(0.5f, sprite.Color.A / 255f, 2);

        // Kill returns how many tweens it ended. A killed tween is neither active nor complete,
        // and its value stays where it was; left running, it would climb to 0.875 in three frames.
        Assert.Equal(1, Tween.Kill(sprite));
        var before = sprite.Color;
        host.StepFrames(3);
        Assert.Equal(before, sprite.Color);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void CompletionCallbackWaitAndCompleteJump()
    {
        var go = new GameObject("dialog");
        var completed = 0;
        // 0.5 s at 0.05 s a frame makes ten frames, so the callback must still be waiting after
        // nine.
        var tween = Tween.Scale(go.Transform, 0f, 0.5f).OnComplete(() => completed++);
        var resumedAt = -1;
        IEnumerator Waiter()
        {
            yield return tween.WaitForCompletion();
            resumedAt = Time.FrameCount;
        }
        TaskRunner.Run(Waiter());
        host.StepFrames(9);
        Assert.Equal(0, completed);
        host.StepFrames(1);
        Assert.Equal(1, completed);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        host.StepFrames(1);
        // The tween completes in frame 10's tween step; the routine step of frame 11 sees it.
        Assert.Equal(11, resumedAt);

        var direct = Tween.Scale(go.Transform, 1f, 0.1f);
        var directAt = -1;
        IEnumerator YieldsTheTween()
        {
            yield return direct;
            directAt = Time.FrameCount;
        }
        TaskRunner.Run(YieldsTheTween());
        host.StepFrames(3);
        // Made after frame 11, it ends in frame 13's tween step; frame 14's routine step resumes.
        Assert.Equal(14, directAt);

        var yoyo = Tween.Scale(go.Transform, 2f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        host.StepFrames(2);
        // Complete jumps to the end of the last loop, which for two Yoyo loops is the starting
        // scale 1 and not the target 2, and it runs the callback at once, without a frame in
        // between.
        yoyo.Complete();
        // Back and forth twice ends where it began.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void TweensDieWithTheirObjectAndKillByObjectReachesComponents()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Both tweens last 1 s, far longer than the two frames stepped, so only the destruction of
        // their object can explain one ending early.
        var tb = Tween.Alpha(b.AddComponent<SpriteRenderer>(), 0f, 1f);
        var ta = Tween.Scale(a.Transform, 3f, 1f);
        GameObject.Destroy(a);
        host.StepFrames(2);
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
        Assert.Equal(1, Tween.Kill(b));
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void HalfSecondAtSixtyHertzEndsInTheThirtiethFrame()
    {
        // The 0.05 s host is ended first so that only one host is live. The class's Dispose calls
        // it a second time after the test, so HeadlessHost must accept being disposed twice.
        host.Dispose();
        using var sixty = new HeadlessHost();
        var go = new GameObject("dialog");
        var tween = Tween.Scale(go.Transform, 0f, 0.5f);
        // Thirty steps of 1/60 s add up to 0.5 s; rounding in that sum must not push the end into
        // frame 31.
        sixty.StepFrames(29);
        Assert.True(tween.IsActive);
        sixty.StepFrames(1);
        Assert.True(tween.IsComplete);
    }
}
