/*
 * Checks which HUD1 the static Instance gives as stacks are made and destroyed. Make builds a
 * stack on an active object, and the second test builds one on an inactive object and activates it
 * afterwards.
 */
using Twinlink.Engine;
using Twinlink.Screens.Frames;

namespace Twinlink.Tests.Screens.Frames;

/// <summary>Which stack <see cref="HUD1.Instance"/> gives.</summary>
[Collection("Singletons")]
public sealed class HUD1Test : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static HUD1 Make(string name)
    {
        var go = new GameObject(name);
        // The image comes first, since the stack is expected to hold the SuperImage of its own
        // object.
        go.AddComponent<SuperImage>();
        return go.AddComponent<HUD1>();
    }

    [Fact]
    public void The_first_stack_made_stays_the_instance_until_it_ends_then_one_is_found()
    {
        var first = Make("First");
        var second = Make("Second");
        Assert.Same(first, HUD1.Instance);

        // Destroyed immediately, so the next read of Instance must already give the second stack.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Same(second, HUD1.Instance);
    }

    [Fact]
    public void With_none_registered_a_stack_made_on_an_inactive_object_is_found_once_it_is_active()
    {
        // Confirms that no stack is left over from another test.
        Assert.Null(HUD1.Instance);
        var go = new GameObject("Later");
        go.SetActive(false);
        go.AddComponent<SuperImage>();
        var hud = go.AddComponent<HUD1>();
        go.SetActive(true);
        Assert.Same(hud, HUD1.Instance);
        Assert.Same(go.GetComponent<SuperImage>(), hud.image);
    }
}
