using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>The parts of a button the kit made, for the screen to keep what it changes later.</summary>
public sealed record KitButton(GameObject GameObject, Image Face, Button Button, Label Caption);
