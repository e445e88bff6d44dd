using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>
/// A dialog or panel of a screen that is built the first time it is asked for, not with the
/// screen: the settings dialog and "How to play" are seldom opened, and built at once their
/// objects, texts and pictures were a few MiB of every start.
/// </summary>
public sealed class BuiltOnUse
{
    private Func<GameObject>? build;

    public BuiltOnUse(Func<GameObject> build) => this.build = build;

    /// <summary>The object once built; null before its first use (then it cannot be open).</summary>
    public GameObject? Built { get; private set; }

    /// <summary>The object, built now if it was not yet (built hidden, as the screen would have).</summary>
    public GameObject Get()
    {
        if (Built is null)
        {
            Built = build!();
            build = null;
        }
        return Built;
    }
}
