using Twinlink.Engine;
using Twinlink.Services;
using Twinlink.Tests.Board;

namespace Twinlink.Tests.Services;

[Collection("Singletons")]
public sealed class LuckyWheelTest
{
    // n quick turns of 0.2 s and three of 0.3 s, each eased out (half way through a turn the
    // default easing has gone three quarters of it), ending where it began. The spin starts in
    // the first frame and that frame's time already counts.
    [Theory]
    [InlineData(20, 0.1f, 270f)]
    [InlineData(20, 0.3f, 270f)]
    [InlineData(20, 4.15f, 270f)]
    [InlineData(29, 5.8f + 0.15f, 270f)]
    public void TheWheelTurnsInQuickThenSlowEasedTurns(int turns, float at, float angle)
    {
        var source = new SourceOfRandom((_, _) => turns);
        using var host = new HeadlessHost(frameTime: 1f / 200f);
        using var random = new GameRandomScope(source);
        var wheel = new GameObject("Wheel").AddComponent<LuckyWheel>();

        host.StepSeconds(at);

        Assert.Equal((20, 30), source.Draws.Single());
        // One 1/200 s frame turns the wheel up to 6 degrees here; a linear turn would be at 180.
        Assert.Equal(angle, wheel.Transform.LocalRotation, 7f);
        Assert.True(Tween.IsTweening(wheel.Transform));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(29)]
    public void TheWheelStopsAtItsStartAfterAllTurns(int turns)
    {
        using var host = new HeadlessHost(frameTime: 1f / 200f);
        using var random = new GameRandomScope(new SourceOfRandom((_, _) => turns));
        var wheel = new GameObject("Wheel").AddComponent<LuckyWheel>();

        var spin = (turns * LuckyWheel.FastTurnSeconds) + (LuckyWheel.SlowTurns * LuckyWheel.SlowTurnSeconds);
        host.StepSeconds(spin - 0.1f);
        Assert.True(Tween.IsTweening(wheel.Transform));
        host.StepSeconds(0.15f);

        Assert.False(Tween.IsTweening(wheel.Transform));
        Assert.Equal(0f, wheel.Transform.LocalRotation, 0.001f);
    }
}
