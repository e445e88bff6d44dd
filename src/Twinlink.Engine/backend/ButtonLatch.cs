namespace Twinlink.Engine;

/// <summary>
/// Turns a button's up/down changes, observed several times per frame, into the per-frame edges the
/// game reads (pressed this frame, released this frame), so a click shorter than a frame is not lost.
/// One edge is delivered per frame: a press and its release that arrive together become a press in
/// one frame and a release in the next, so every reader sees the button down for a frame.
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

    /// <summary>The edge for the frame starting now, if any.</summary>
    public (bool Pressed, bool Released) TakeFrame()
    {
        if (!edges.TryDequeue(out bool down))
            return (false, false);
        Down = down;
        return (down, !down);
    }
}
