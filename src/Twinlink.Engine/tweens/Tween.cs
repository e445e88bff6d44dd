using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A value animated over a duration, read as one line:
/// <c>Tween.Alpha(picture, 0.5f, 0.2f).SetLoops(-1, LoopType.Yoyo)</c>. A tween starts at once
/// from the value its target has when it is made, advances once per frame after the routines, and
/// belongs to its target: it dies when the target's object is destroyed (not when it is hidden).
/// </summary>
public sealed class Tween
{
    private const float TimeTolerance = 1e-5f;

    private readonly Action<float> apply;
    private Action? onComplete;
    private TweenWait? wait;
    private float elapsed;
    private int completedLoops;
    private bool killed;

    private Tween(object target, GameObject? owner, float duration, Action<float> apply)
    {
        Target = target;
        Owner = owner;
        Duration = MathF.Max(0f, duration);
        this.apply = apply;
    }

    /// <summary>What the tween animates (the transform, picture or object it was made for).</summary>
    public object Target { get; }

    internal GameObject? Owner { get; }

    public float Duration { get; }

    /// <summary>Total cycles; -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Still running: neither completed nor killed.</summary>
    public bool IsActive => !killed && !IsComplete;

    public bool IsComplete { get; private set; }

    public int CompletedLoops => completedLoops;

    // ---- factories ----

    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        var from = transform.LocalScale;
        return Start(transform, transform.GameObject, duration, t => transform.LocalScale = Vector3.Lerp(from, to, t));
    }

    public static Tween Scale(Transform transform, float to, float duration) =>
        Scale(transform, new Vector3(to, to, to), duration);

    /// <summary>
    /// Turns the local rotation from its current angle (read in 0..360) to <paramref name="toDegrees"/>
    /// through every angle in between, not the shortest way: from 0 to 360 is one full turn.
    /// </summary>
    public static Tween LocalRotate(Transform transform, float toDegrees, float duration)
    {
        var from = transform.LocalRotation;
        return Start(transform, transform.GameObject, duration, t => transform.LocalRotation = from + ((toDegrees - from) * t));
    }

    public static Tween LocalMove(Transform transform, Vector3 to, float duration)
    {
        var from = transform.LocalPosition;
        return Start(transform, transform.GameObject, duration, t => transform.LocalPosition = Vector3.Lerp(from, to, t));
    }

    public static Tween Move(Transform transform, Vector3 to, float duration)
    {
        var from = transform.Position;
        return Start(transform, transform.GameObject, duration, t => transform.Position = Vector3.Lerp(from, to, t));
    }

    /// <summary>Fades the alpha of a picture, image or label (0..1) from its current value.</summary>
    public static Tween Alpha(IColorTarget target, float to, float duration)
    {
        var from = target.Color.A / 255f;
        return Start(target, (target as Component)?.GameObject, duration, t =>
        {
            var c = target.Color;
            target.Color = c.WithAlpha(from + ((to - from) * t));
        });
    }

    /// <summary>Animates a number through <paramref name="setter"/>; <paramref name="target"/> is what owns it (for Kill).</summary>
    public static Tween Float(object target, float from, float to, float duration, Action<float> setter) =>
        Start(target, target switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        }, duration, t => setter(from + ((to - from) * t)));

    private static Tween Start(object target, GameObject? owner, float duration, Action<float> apply)
    {
        var tween = new Tween(target, owner, duration, apply);
        GameHost.Require().Tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops every running tween of <paramref name="target"/> (and, for an object, of its components); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => GameHost.Require().Tweens.Kill(target, complete);

    public static bool IsTweening(object target) => GameHost.Require().Tweens.IsTweening(target);

    // ---- fluent settings ----

    /// <summary>Sets the number of cycles (-1: forever) and how each repeats.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Called once, when the last cycle ends or <see cref="Complete"/> is called (not on Kill).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Stops where it is; with <paramref name="complete"/> it first jumps to the end (and calls OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Complete();
            return;
        }
        killed = true;
    }

    /// <summary>Jumps to the end value (for a back-and-forth tween, where its last cycle ends) and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (Loops > 0)
            completedLoops = Loops;
        apply(EndPosition());
        Finish();
    }

    /// <summary>Yield this from a routine to resume once the tween has completed or was killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => wait ??= new TweenWait(this);

    internal bool TargetDestroyed =>
        (Owner is not null && Owner.IsDestroyed) || (Target is EngineObject e && e.IsDestroyed);

    internal void Advance(float dt)
    {
        if (!IsActive)
            return;
        if (Duration <= 0f)
        {
            if (Loops > 0)
                completedLoops = Loops;
            apply(EndPosition());
            Finish();
            return;
        }

        elapsed += dt;
        // Float sums of frame times land a hair short of a cycle's end; count that as the end.
        if (elapsed + TimeTolerance >= Duration)
        {
            var cycles = (int)((elapsed + TimeTolerance) / Duration);
            if (Loops > 0 && completedLoops + cycles >= Loops)
            {
                completedLoops = Loops;
                apply(EndPosition());
                Finish();
                return;
            }
            completedLoops += cycles;
            elapsed = MathF.Max(0f, elapsed - (cycles * Duration));
        }

        var eased = EaseCurves.Evaluate(Ease, elapsed / Duration);
        apply(Forward(completedLoops) ? eased : 1f - eased);
    }

    private bool Forward(int cycle) => LoopType == LoopType.Restart || cycle % 2 == 0;

    private float EndPosition()
    {
        if (LoopType == LoopType.Yoyo && Loops > 0)
            return Forward(Loops - 1) ? 1f : 0f;
        return 1f;
    }

    private void Finish()
    {
        IsComplete = true;
        var callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }

    internal void MarkKilled() => killed = true;

    private sealed class TweenWait(Tween tween) : CustomYieldInstruction
    {
        public override bool KeepWaiting => tween.IsActive;
    }
}
