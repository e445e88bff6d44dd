namespace Twinlink.Engine;

/// <summary>A value at a time of an animation curve.</summary>
public readonly record struct Keyframe(float Time, float Value);
