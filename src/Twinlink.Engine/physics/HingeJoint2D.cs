namespace Twinlink.Engine;

/// <summary>
/// A hinge about the object's own position. While <see cref="UseMotor"/> is set, the motor turns
/// the object's local rotation at <see cref="JointMotor2D.MotorSpeed"/> degrees per second
/// (positive: counter-clockwise), advanced once per frame with the tweens. The body on the hinge
/// has no load, so the motor reaches its speed at once and the torque limit is carried but never
/// reached.
/// </summary>
public sealed class HingeJoint2D : Behaviour, IFrameTicker
{
    private bool registered;

    public bool UseMotor { get; set; } = true;

    public JointMotor2D Motor { get; set; }

    /// <summary>The hinge's angle: the object's local rotation, 0..360.</summary>
    public float JointAngle => Transform.LocalRotation;

    /// <summary>The speed the hinge turns at now (degrees per second).</summary>
    public float JointSpeed => UseMotor && IsActiveAndEnabled ? Motor.MotorSpeed : 0f;

    public override void OnEnable()
    {
        if (registered)
            return;
        registered = true;
        GameHost.Require().Tweens.AddTicker(this);
    }

    public override void OnDisable()
    {
        if (!registered)
            return;
        registered = false;
        GameHost.Current?.Tweens.RemoveTicker(this);
    }

    public override void OnCloned(Component source) => registered = false;

    void IFrameTicker.Tick(float dt)
    {
        if (UseMotor && IsActiveAndEnabled && Motor.MotorSpeed != 0f)
            Transform.LocalRotation = Transform.LocalRotation + (Motor.MotorSpeed * dt);
    }
}
