using System.Collections;
using System.Globalization;
using Twinlink.Board;
using Twinlink.Engine;

namespace Twinlink.Services;

/// <summary>
/// The prize wheel: its hinge motor turns it, and two seconds after it appears it slows down by a
/// random step every 0.01 s (at most once a frame) until it stops; the sector it stops in, 1 to 6
/// by increasing angle from 0, is kept in <see cref="drawedCell"/>.
/// </summary>
public sealed class LuckyDraw : Component
{
    public const float StartDelay = 2f;
    public const float StepSeconds = 0.01f;

    /// <summary>Above this speed the wheel slows by the fast rule.</summary>
    public const float FastSpeed = 1000f;

    public const float SectorDegrees = 60f;

    public HingeJoint2D? joint;

    /// <summary>The unit of every slow-down step.</summary>
    public int reduceSpeed = 5;

    /// <summary>The working copy of the joint's motor.</summary>
    public JointMotor2D motor;

    /// <summary>The sector the wheel stopped in, 1 to 6; 0 until it stops.</summary>
    public int drawedCell;

    public override void Start()
    {
        if (joint is null)
            return;
        motor = joint.Motor;
        StartCoroutine(SlowDown());
    }

    /// <summary>The sector of a wheel at <paramref name="angle"/> degrees (0 to 360).</summary>
    public static int SectorAt(float angle) => 1 + (int)(angle / SectorDegrees);

    private IEnumerator SlowDown()
    {
        yield return new WaitForSeconds(StartDelay);
        while (motor.MotorSpeed > 0f)
        {
            var speed = motor.MotorSpeed;
            var k = speed > FastSpeed ? GameRandom.Range(1, 100) : GameRandom.Range(1, 4);
            motor.MotorSpeed = speed - (reduceSpeed * k);
            if (motor.MotorSpeed <= 0f)
            {
                motor.MotorSpeed = 0f;
                var angle = Transform.LocalRotation;
                Log.Error(angle.ToString(CultureInfo.InvariantCulture));
                drawedCell = SectorAt(angle);
            }
            joint!.Motor = motor;
            yield return new WaitForSeconds(StepSeconds);
        }
    }
}
