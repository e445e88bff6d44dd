namespace Twinlink.Screens;

/// <summary>
/// A screen the loader can open: its name, what builds it, and whether it only makes sense opened
/// with options (a game screen has no game to show without them).
/// </summary>
public sealed record ScreenEntry(string Name, Action Build, bool NeedsOptions = false);
