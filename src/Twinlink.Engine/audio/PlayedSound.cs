namespace Twinlink.Engine;

/// <summary>One sound an audio source started: which clip, how loud (after mute), whether as a one-shot or looping, and in which frame.</summary>
public readonly record struct PlayedSound(string ClipName, float Volume, bool OneShot, bool Loop, int Frame);
