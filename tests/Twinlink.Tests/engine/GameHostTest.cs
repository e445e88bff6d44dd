/*
 * Checks how engine hosts follow one another: a second live host is refused, a quit that throws
 * does not block the next host, and a new host clears what the last one left behind. The current
 * host, the engine's settings and the registered resets are static state, so a test dirties them,
 * disposes the host and reads them under the next. Scoped resets end with one host, while
 * singleton resets stay registered for later ones.
 */
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

/// <summary>One host at a time, and what each new host resets before it starts.</summary>
[Collection("Singletons")]
public sealed class GameHostTest
{
    [Fact]
    public void A_second_live_host_is_refused_and_the_running_one_goes_on()
    {
        using (var first = new HeadlessHost())
        {
            // The constructor itself throws, so there is no second host to dispose, and the
            // message names the running one by its ToString.
            var refused = Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
            Assert.Contains($"({first})", refused.Message, StringComparison.Ordinal);
            Assert.Contains("dispose it before creating another", refused.Message, StringComparison.Ordinal);
            Assert.StartsWith("HeadlessHost #", first.ToString(), StringComparison.Ordinal);
            Assert.Same(first, GameHost.Current);
            Assert.True(first.RunFrame());
            Assert.Equal(1, Time.FrameCount);
        }

        Assert.Null(GameHost.Current);
        using var next = new HeadlessHost();
        Assert.Same(next, GameHost.Current);
    }

    public enum Registered
    {
        BeforeAHost,
        WhileAHostRuns,
        AndDisposedBeforeAHost,
    }

    /// <summary>
    /// The two numbers are the running total after each host, not runs per host: 1 then 1 means the
    /// first host ran the reset and the second no longer had it.
    /// </summary>
    [Theory]
    [InlineData(Registered.BeforeAHost, 1, 1)]
    [InlineData(Registered.WhileAHostRuns, 0, 0)]
    [InlineData(Registered.AndDisposedBeforeAHost, 0, 0)]
    public void A_scoped_reset_ends_with_the_host_it_belongs_to(Registered when, int runsByTheNextHost, int runsByTheOneAfter)
    {
        var runs = 0;
        switch (when)
        {
            case Registered.BeforeAHost:
                GameHost.RegisterScopedReset(() => runs++);
                break;
            // This reset belongs to a host that has already started, so it leaves with that host
            // without having run.
            case Registered.WhileAHostRuns:
                using (new HeadlessHost())
                    GameHost.RegisterScopedReset(() => runs++);
                break;
            // Disposing the returned registration withdraws the reset before a host can run it.
            case Registered.AndDisposedBeforeAHost:
                GameHost.RegisterScopedReset(() => runs++).Dispose();
                break;
        }

        using (new HeadlessHost())
            Assert.Equal(runsByTheNextHost, runs);
        using (new HeadlessHost())
            Assert.Equal(runsByTheOneAfter, runs);
    }

    private static class Declared
    {
        public static int Value;
        public static int Resets;

        /// <summary>
        /// Runs just before the first use of a member, here Set, so the class registers itself
        /// without a call from the test.
        /// </summary>
        static Declared() => GameHost.RegisterSingletonReset(Reset);

        public static void Set(int value) => Value = value;

        public static void Reset()
        {
            Value = 0;
            Resets++;
        }
    }

    private sealed class FailsToQuit : Component
    {
        public override void OnApplicationQuit() => throw new InvalidOperationException("quit failed");
    }

    // The start's warm-up disposes a host of its own before the game's is made: a quit that throws
    // must still let the next host start.
    [Fact]
    public void A_host_whose_quit_throws_still_lets_the_next_one_start()
    {
        var host = new HeadlessHost();
        new GameObject("stubborn").AddComponent<FailsToQuit>();
        host.StepFrames(1);

        // Dispose is called by hand because it passes the quit's exception on; the host must have
        // given up its place by then all the same.
        var thrown = Assert.Throws<InvalidOperationException>(host.Dispose);

        Assert.Equal("quit failed", thrown.Message);
        Assert.Null(GameHost.Current);
        using var next = new HeadlessHost();
        Assert.Same(next, GameHost.Current);
        Assert.True(next.RunFrame());
    }

    [Fact]
    public void A_singleton_reset_is_a_static_method_registered_once_and_run_by_every_host()
    {
        // The lambda captures this local, so its delegate is bound to a closure object and is
        // refused as not static. The count staying 0 shows it was not kept either.
        var closedOver = 0;
        var refused = Assert.Throws<ArgumentException>(() => GameHost.RegisterSingletonReset(() => closedOver++));
        Assert.Contains("static method", refused.Message, StringComparison.Ordinal);
        Assert.Contains("RegisterScopedReset", refused.Message, StringComparison.Ordinal);

        // The second round shows that the registration outlives a host: Value goes from 7 to 0
        // again and Resets rises by exactly 1, where a double registration would add 2.
        for (var game = 0; game < 2; game++)
        {
            Declared.Set(7);
            // Registered again beside its static constructor's registration: still one reset per host.
            GameHost.RegisterSingletonReset(Declared.Reset);
            var resets = Declared.Resets;
            using (new HeadlessHost())
                Assert.Equal((0, resets + 1), (Declared.Value, Declared.Resets));
        }
        Assert.Equal(0, closedOver);
    }

    [Fact]
    public void The_engine_statics_start_afresh_with_every_host()
    {
        var posted = 0;
        using (var host = new HeadlessHost())
        {
            host.StepFrames(3);
            Application.TargetFrameRate = 30;
            Application.VSyncCount = 0;
            Time.MaximumDeltaTime = 1;
            Resources.SpritePixelsPerUnit = 50;
            SortingLayers.Register("Overlay");
            host.Headless.QueueEscape();
            host.StepFrames(1);
            Assert.True(Input.GetKey(KeyCode.Escape));
            host.Suspend();
            Assert.True(Application.IsPaused);
            // Posted after the last frame, so it is still waiting when the host is disposed.
            MainThread.Post(() => posted++);
        }

        using var next = new HeadlessHost();
        // Read before the new host has run a frame, so these are the values the start itself sets.
        Assert.Equal((0, 0.0, 0f), (Time.FrameCount, Time.ElapsedAsDouble, Time.DeltaTime));
        Assert.Equal(1f / 3f, Time.MaximumDeltaTime);
        Assert.Equal((-1, 1, false), (Application.TargetFrameRate, Application.VSyncCount, Application.IsPaused));
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.Equal(100f, Resources.SpritePixelsPerUnit);
        Assert.Equal([SortingLayers.Default, SortingLayers.Foreground], SortingLayers.Names);
        // Posted actions run in a frame, so one is needed to show that the old action is gone.
        next.StepFrames(1);
        Assert.Equal(0, posted);
    }
}
