namespace Twinlink.Engine;

/// <summary>
/// Turns a button's up/down level, sampled several times per frame, into the per-frame edges the
/// game reads (pressed this frame, released this frame), so a click shorter than a frame is not lost.
/// A press and its release inside one frame arrive together (a click); a release followed by a new
/// press in one frame is delivered over two frames, so the game never sees a press it thinks is over.
/// </summary>
internal sealed class ButtonLatch
{
    // Edges not yet delivered (even count); a stalled game must not build up an endless backlog.
    private const int MaxPending = 8;

    private readonly Queue<bool> edges = new();
    private bool observed;

    /// <summary>The level as the game was last told it.</summary>
    public bool Down { get; private set; }

    /// <summary>Records the button's level now; a change is an edge to deliver.</summary>
    public void Observe(bool isDown)
    {
        if (isDown == observed)
            return;
        observed = isDown;
        if (edges.Count >= MaxPending)
        {
            // Edges alternate, so dropping the oldest two keeps the levels right.
            edges.Dequeue();
            edges.Dequeue();
        }
        edges.Enqueue(isDown);
    }

    /// <summary>The edges for the frame starting now.</summary>
    public (bool Pressed, bool Released) TakeFrame()
    {
        bool pressed = false, released = false;
        if (edges.TryPeek(out bool first))
        {
            edges.Dequeue();
            if (first)
            {
                pressed = true;
                if (edges.TryPeek(out bool next) && !next)
                {
                    edges.Dequeue();
                    released = true;
                }
            }
            else
            {
                released = true;
            }
        }
        if (pressed)
            Down = true;
        if (released)
            Down = false;
        return (pressed, released);
    }
}
