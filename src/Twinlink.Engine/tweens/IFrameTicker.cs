namespace Twinlink.Engine;

/// <summary>Something advanced once per frame with the tweens (animation clips, hinge motors).</summary>
internal interface IFrameTicker
{
    void Tick(float dt);
}
