using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A named animation: curves of keyframes, each driving one property of the animated object
/// (linear between keys, held before the first and after the last). Build it once and add it to
/// an <see cref="Animation"/>; clips are shared, not copied, by Instantiate.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(Keyframe[] Keys, Action<GameObject, float> Apply)> curves = [];

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public float Length { get; }

    public WrapMode WrapMode { get; }

    /// <summary>Adds a curve that hands its value at each sample to <paramref name="apply"/>.</summary>
    public AnimationClip AddCurve(Action<GameObject, float> apply, params Keyframe[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var sorted = (Keyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        curves.Add((sorted, apply));
        return this;
    }

    /// <summary>Uniform local scale (x and y; z stays).</summary>
    public AnimationClip AddScaleCurve(params Keyframe[] keys) =>
        AddCurve(static (go, v) => go.Transform.LocalScale = go.Transform.LocalScale with { X = v, Y = v }, keys);

    /// <summary>The alpha of the object's graphic or sprite (0..1).</summary>
    public AnimationClip AddAlphaCurve(params Keyframe[] keys) =>
        AddCurve(static (go, v) =>
        {
            if (go.GetComponent<IColorTarget>() is { } target)
                target.Color = target.Color.WithAlpha(v);
        }, keys);

    /// <summary>The interface element's anchored position (pixels, y down) along x and y.</summary>
    public AnimationClip AddAnchoredPositionCurve(Keyframe[] x, Keyframe[] y)
    {
        AddCurve(static (go, v) =>
        {
            if (go.GetComponent<RectTransform>() is { } rt)
                rt.AnchoredPosition = rt.AnchoredPosition with { X = v };
        }, x);
        return AddCurve(static (go, v) =>
        {
            if (go.GetComponent<RectTransform>() is { } rt)
                rt.AnchoredPosition = rt.AnchoredPosition with { Y = v };
        }, y);
    }

    public AnimationClip AddLocalPositionCurve(Keyframe[] x, Keyframe[] y)
    {
        AddCurve(static (go, v) => go.Transform.LocalPosition = go.Transform.LocalPosition with { X = v }, x);
        return AddCurve(static (go, v) => go.Transform.LocalPosition = go.Transform.LocalPosition with { Y = v }, y);
    }

    /// <summary>Applies every curve's value at <paramref name="time"/> to <paramref name="target"/>.</summary>
    public void Sample(GameObject target, float time)
    {
        foreach (var (keys, apply) in curves)
            apply(target, Evaluate(keys, time));
    }

    internal static float Evaluate(Keyframe[] keys, float time)
    {
        if (time <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Value : a.Value + ((b.Value - a.Value) * ((time - a.Time) / span));
            }
        }
        return keys[^1].Value;
    }

    public override string ToString() => $"AnimationClip '{Name}' ({Length} s)";
}
