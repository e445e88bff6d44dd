namespace Twinlink.Engine;

/// <summary>The base for the game's own components (the engine's drawing and interface parts derive from it too).</summary>
public abstract class Behaviour : Component
{
}
