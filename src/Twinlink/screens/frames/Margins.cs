namespace Twinlink.Screens.Frames;

/// <summary>Insets of a rectangle, in pixels, one per side.</summary>
public readonly record struct Margins(float Left, float Top, float Right, float Bottom);
