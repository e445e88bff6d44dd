/*
 * Checks that clip curves and hinge motors advance with frame time. The host steps 0.1 seconds a
 * frame, so the expected values follow from the number of frames stepped. xUnit builds a new
 * instance, and with it a new host, for each test, and the shared collection keeps these tests
 * from running in parallel with others in it.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class AnimationTest : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void NamedClipsPlayTheirCurvesAndStopOnTheLastValues()
    {
        var dialog = new GameObject("buy");
        var animation = dialog.AddComponent<Animation>();
        animation.AddClip(new AnimationClip("OpenBuyDialog", 0.4f).AddScaleCurve(new Keyframe(0, 0), new Keyframe(0.4f, 1)));
        animation.AddClip(new AnimationClip("CloseBuyDialog", 0.2f).AddScaleCurve(new Keyframe(0, 1), new Keyframe(0.2f, 0)));

        Assert.True(animation.Play("OpenBuyDialog"));
        // Play applies the first key itself, before a frame has run.
        Assert.Equal(0f, dialog.Transform.LocalScale.X);
        // Two frames are 0.2 of the clip's 0.4 seconds, hence half scale; three more pass the end.
        host.StepFrames(2);
        Assert.Equal(0.5f, dialog.Transform.LocalScale.X, 4);
        Assert.True(animation.IsPlayingClip("OpenBuyDialog"));
        host.StepFrames(3);
        Assert.Equal(1f, dialog.Transform.LocalScale.X, 4);
        Assert.False(animation.IsPlaying);

        animation.Play("CloseBuyDialog");
        host.StepFrames(1);
        Assert.Equal(0.5f, dialog.Transform.LocalScale.X, 4);
        Assert.False(animation.Play("Missing"));
        Assert.Contains(host.LogLines, l => l.Message.Contains("Missing"));
    }

    [Fact]
    public void HingeMotorTurnsAtItsSpeedAndCanBeChanged()
    {
        var wheel = new GameObject("wheel");
        var joint = wheel.AddComponent<HingeJoint2D>();
        joint.Motor = new JointMotor2D { MotorSpeed = 300, MaxMotorTorque = 10000 };
        host.StepFrames(1);
        Assert.Equal(30f, joint.JointAngle, 3);
        host.StepFrames(12);
        Assert.Equal(30f, joint.JointAngle, 2); // 390 degrees reads 30
        var motor = joint.Motor;
        motor.MotorSpeed = 0;
        joint.Motor = motor;
        host.StepFrames(3);
        // At speed zero the wheel holds the angle it reached instead of turning back.
        Assert.Equal(30f, wheel.Transform.LocalRotation, 2);
        Assert.Equal(10000f, joint.Motor.MaxMotorTorque);
        Assert.Equal(Vector3.Zero, wheel.Transform.Position);
    }
}
