namespace Twinlink.Services;

/// <summary>What a watched video's ad unit pays; the game grants its own hints and does not read it.</summary>
public readonly record struct Reward(string Type, double Amount);
