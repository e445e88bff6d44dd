namespace Twinlink.Services;

/// <summary>What the SDK reports when it has started; the game does not read it.</summary>
public sealed record InitializationStatus(bool Ready);
