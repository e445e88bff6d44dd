/*
 * Checks how a spinning prize wheel slows, stops and turns its final angle into a sector. Wheel
 * builds a hinge joint with a LuckyDraw on it, the host steps time past LuckyDraw.StartDelay, and
 * a scripted random source fixes each slow-down. The tests then read drawedCell, the motor speed
 * and the log. The host and the random scope must exist before the wheel is built and stepped.
 */
using System.Globalization;
using Twinlink.Engine;
using Twinlink.Services;
using Twinlink.Tests.Board;

namespace Twinlink.Tests.Services;

/// <summary>
/// The host and the random scope work on statics, so these classes share one collection, which
/// xUnit does not run in parallel.
/// </summary>
[Collection("Singletons")]
public sealed class LuckyDrawTest
{
    // The wheel stands still on its hinge (motor off) at a chosen angle; its working speed runs
    // down in one step, so it stops where it stands.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(59.9f, 1)]
    [InlineData(60f, 2)]
    [InlineData(180f, 4)]
    [InlineData(359f, 6)]
    public void TheStopAngleGivesTheSectorAndIsLoggedAsAnError(float angle, int sector)
    {
        using var host = new HeadlessHost();
        using var random = new GameRandomScope(new SourceOfRandom((min, _) => min));
        var draw = Wheel(speed: 5f, angle, motorOn: false);

        // Stops 0.1 s short of the delay, then goes 0.1 s past it, so the sector can only come
        // from the step after the delay.
        host.StepSeconds(LuckyDraw.StartDelay - 0.1f);
        Assert.Equal(0, draw.drawedCell);
        host.StepSeconds(0.2f);

        Assert.Equal(sector, draw.drawedCell);
        // The cases fit sectors of 60 degrees whose border belongs to the higher one: 59.9 gives
        // 1, 60 gives 2, 359 gives 6.
        Assert.Equal(sector, LuckyDraw.SectorAt(angle));
        Assert.Equal(0f, draw.joint!.Motor.MotorSpeed);
        Assert.Equal((LogLevel.Error, angle.ToString(CultureInfo.InvariantCulture)), host.LogLines.Single(l => l.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData(1000f, 4, 995f)]
    [InlineData(1001f, 100, 996f)]
    [InlineData(40f, 4, 35f)]
    public void AboveASpeedOf1000TheWheelSlowsByTheFastRuleAndAt1000ByTheSlowOne(float speed, int drawTo, float after)
    {
        var source = new SourceOfRandom((min, _) => min);
        using var host = new HeadlessHost();
        using var random = new GameRandomScope(source);
        var draw = Wheel(speed, 0f, motorOn: false);

        host.StepSeconds(LuckyDraw.StartDelay + (0.5f / 60f));

        // The source answers 1 and either rule then takes off 5, so only the recorded range tells
        // the two rules apart.
        Assert.Equal((1, drawTo), source.Draws[0]);
        Assert.Equal(after, draw.joint!.Motor.MotorSpeed);
    }

    [Fact]
    public void AWheelWithoutSpeedEndsAtOnceAndKeepsNoSector()
    {
        var source = new SourceOfRandom((min, _) => min);
        using var host = new HeadlessHost();
        using var random = new GameRandomScope(source);
        var draw = Wheel(0f, 100f, motorOn: true);

        host.StepSeconds(3f);

        Assert.Equal(0, draw.drawedCell);
        Assert.Empty(source.Draws);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASpinOnTheMotorStopsInTheSectorUnderItsFinalAngle()
    {
        using var host = new HeadlessHost();
        // The middle of the range makes the run repeatable: 50 for (1, 100) and 2 for (1, 4).
        using var random = new GameRandomScope(new SourceOfRandom((min, max) => (min + max) / 2));
        var draw = Wheel(1800f, 0f, motorOn: true);

        host.StepSeconds(LuckyDraw.StartDelay);
        Assert.True(draw.Transform.LocalRotation > 0f, "the motor turns the wheel");
        Assert.True(host.StepUntil(() => draw.drawedCell != 0, 600), "the wheel stops");
        var angle = draw.Transform.LocalRotation;
        host.StepSeconds(1f);

        Assert.Equal(angle, draw.Transform.LocalRotation);
        Assert.Equal(LuckyDraw.SectorAt(angle), draw.drawedCell);
    }

    private static LuckyDraw Wheel(float speed, float angle, bool motorOn)
    {
        var wheel = new GameObject("Wheel");
        wheel.Transform.LocalRotation = angle;
        var joint = wheel.AddComponent<HingeJoint2D>();
        joint.UseMotor = motorOn;
        joint.Motor = new JointMotor2D { MotorSpeed = speed, MaxMotorTorque = 100f };
        var draw = wheel.AddComponent<LuckyDraw>();
        draw.joint = joint;
        return draw;
    }
}
