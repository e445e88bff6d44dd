namespace Twinlink.Engine;

/// <summary>A hinge motor: the speed it turns at (degrees per second) and the most torque it may use.</summary>
public struct JointMotor2D
{
    public float MotorSpeed { get; set; }

    public float MaxMotorTorque { get; set; }
}
