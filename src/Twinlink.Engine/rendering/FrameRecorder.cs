using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// Collects a frame's draw calls, compares them with the previous frame's, then hands them to
/// the backend's renderer. When nothing changed, the backend is first offered to show its last
/// frame again (<see cref="IRenderer.RepeatPreviousFrame"/>): on a software renderer that is one
/// copy instead of every picture and label. When only some calls changed and the backend keeps
/// layers, the calls that stayed go into a kept picture once and later frames draw only the rest
/// over it (see <see cref="PlanLayer"/>). Buffers are reused; a steady frame allocates nothing.
/// </summary>
internal sealed class FrameRecorder : IRenderer
{
    // A layer is worth making only when it holds at least this many calls and more than go over it.
    internal const int MinLayerCalls = 16;

    // Calls that came to rest over a kept layer before it is made again to take them in, or frames
    // that fewer of them stay at rest there.
    private const int SettledCallsToRebuild = 8;
    private const int SettledFramesToRebuild = 30;

    // Frames without a new layer after one that lasted a frame or less, doubled each time up to the cap:
    // a frame whose calls all change keeps being drawn in full instead of paying for a layer each time.
    private const int MaxBackoffFrames = 32;

    // Virtual pixels added round every call's box, for filtering and rounding at its edges.
    private const float BoxMargin = 2f;

    // How many calls, on both sides together, the comparison of two frames skips at most to find the
    // next equal pair after a difference; past that it pairs only the equal runs at the end.
    private const int MaxSkip = 24;

    // The changed area goes to the backend as at most this many rectangles (the blinking hint's two
    // markers, a tile turning far from the score, the segments of the path); past this many boxes,
    // as their union alone.
    private const int MaxParts = 6;
    private const int MaxPartBoxes = 48;

    // An opaque picture on top hides what is drawn under it in the same frame once it covers this
    // much (virtual pixels squared): a dialog's card over the dimmed screen, not a button.
    private const float MinCoverArea = 160f * 160f;

    private IRenderer target = null!;
    private Command[] commands = new Command[256];
    private Command[] previous = new Command[256];
    private Vector2[] points = new Vector2[64];
    private Vector2[] previousPoints = new Vector2[64];
    private RectF[] boxes = new RectF[256];
    private RectF[] previousBoxes = new RectF[256];
    // The measured size of each text call, so the same text at the same place in the next frame is not measured again.
    private Vector2[] extents = new Vector2[256];
    private Vector2[] previousExtents = new Vector2[256];
    private bool[] onTop = new bool[256];
    private bool[] planned = new bool[256];
    // Which calls of this frame and of the last one the comparison paired as equal, and the same
    // for two layers.
    private bool[] paired = new bool[256];
    private bool[] previousPaired = new bool[256];
    private bool[] layerPaired = new bool[256];
    private bool[] nextLayerPaired = new bool[256];
    // The parts of the frame's changed area and of the layer's, and how many (0: the union is one part).
    private readonly RectF[] frameParts = new RectF[MaxPartBoxes];
    private readonly RectF[] layerParts = new RectF[MaxPartBoxes];
    private int framePartCount;
    private int layerPartCount;
    private RectF[] lateBoxes = new RectF[64];
    private int count;
    private int previousCount = -1;
    private int pointCount;
    private int previousPointCount;
    private Color clear;
    private Color previousClear;

    // The calls the backend keeps as its layer, in their order, with their own points.
    private Command[] layer = new Command[256];
    private Vector2[] layerPoints = new Vector2[64];
    private RectF[] layerBoxes = new RectF[256];
    private int layerCount = -1;

    // The calls of the layer the backend holds (-1: none), kept to make the next one from it.
    private int builtCount = -1;
    private Command[] nextLayer = new Command[256];
    private Vector2[] nextLayerPoints = new Vector2[64];
    private RectF[] nextLayerBoxes = new RectF[256];
    private Color layerClear;
    private int layerFrames;
    private int backoff;
    private int waitFrames;
    private int settledFrames;

    /// <summary>Frames the backend showed again instead of drawing them.</summary>
    public int RepeatedFrames { get; private set; }

    /// <summary>Frames drawn over the kept layer (the layer shown with one copy, then the calls on top).</summary>
    public int LayeredFrames { get; private set; }

    /// <summary>Layers made.</summary>
    public int LayersMade { get; private set; }

    /// <summary>Calls drawn over the layer in the last frame that used one; every call otherwise.</summary>
    public int CallsDrawnLastFrame { get; private set; }

    public void Begin(IRenderer renderer, Color clearColor)
    {
        target = renderer;
        clear = clearColor;
        count = 0;
        pointCount = 0;
    }

    /// <summary>Sends the frame to the backend (or lets it repeat the last one) and keeps it for the next comparison.</summary>
    public void Finish()
    {
        if (SameAsPrevious() && target.RepeatPreviousFrame())
        {
            RepeatedFrames++;
        }
        else
        {
            target.BeginFrame(clear);
            try
            {
                Present();
            }
            finally
            {
                target.EndFrame();
            }
        }
        (previous, commands) = (commands, previous);
        (previousPoints, points) = (points, previousPoints);
        (previousBoxes, boxes) = (boxes, previousBoxes);
        (previousExtents, extents) = (extents, previousExtents);
        previousCount = count;
        previousPointCount = pointCount;
        previousClear = clear;
    }

    private void Present()
    {
        if (!target.KeepsLayers)
        {
            ReplayAll();
            return;
        }
        EnsureFlags();
        bool compared = previousCount >= 0 && clear == previousClear;
        if (compared)
            Pair(commands, points, count, paired, previous, previousPoints, previousCount, previousPaired);
        // What a layer made from this frame would leave on top: the calls changed since the last frame
        // and whatever they would otherwise have to be drawn under.
        int settledLate = PlanLayer(fromLayer: false, out _);
        (planned, onTop) = (onTop, planned);
        bool fits = false;
        int keptLate = layerCount >= 0 && clear == layerClear ? PlanLayer(fromLayer: true, out fits) : -1;
        settledFrames = keptLate > settledLate ? settledFrames + 1 : 0;
        if (keptLate >= 0 && fits && keptLate - settledLate < SettledCallsToRebuild && settledFrames < SettledFramesToRebuild)
        {
            if (target.DrawLayer(ChangedArea()))
            {
                layerFrames++;
                LayeredFrames++;
                CallsDrawnLastFrame = ReplayInParts(onTop, frameParts, framePartCount, FindCover(onTop));
                if (layerFrames >= 2)
                    backoff = 0;
                return;
            }
        }
        else if (keptLate >= 0 && layerFrames <= 1)
        {
            // The last layer was of no use: wait longer before the next.
            backoff = Math.Clamp(backoff * 2, 1, MaxBackoffFrames);
            waitFrames = backoff;
        }
        layerCount = -1;
        if (waitFrames > 0)
            waitFrames--;
        else if (count - settledLate >= MinLayerCalls && count - settledLate > settledLate)
        {
            // The new layer differs from the one the backend holds only where their calls differ.
            int next = CollectLayer(planned);
            layerPartCount = 0;
            RectF? layerChanged = builtCount >= 0 && layerClear == clear
                ? DiffArea(nextLayer, nextLayerPoints, nextLayerBoxes, next, nextLayerPaired, layer, layerPoints, layerBoxes, builtCount, layerPaired, layerParts, out layerPartCount)
                : null;
            (layer, nextLayer) = (nextLayer, layer);
            (layerPoints, nextLayerPoints) = (nextLayerPoints, layerPoints);
            (layerBoxes, nextLayerBoxes) = (nextLayerBoxes, layerBoxes);
            builtCount = -1;
            if (!target.BeginLayer(layerChanged))
            {
                ReplayAllWithin();
                return;
            }
            // The layer is what is not on top: the complement of the planned flags.
            for (var i = 0; i < count; i++)
                planned[i] = !planned[i];
            ReplayInParts(planned, layerParts, layerPartCount);
            for (var i = 0; i < count; i++)
                planned[i] = !planned[i];
            layerCount = builtCount = next;
            layerClear = clear;
            target.EndLayer(ChangedArea());
            LayersMade++;
            layerFrames = 0;
            settledFrames = 0;
            CallsDrawnLastFrame = ReplayInParts(planned, frameParts, framePartCount, FindCover(planned));
            return;
        }
        ReplayAllWithin();
    }

    // A frame in full, kept to where it changed when the backend can.
    private void ReplayAllWithin()
    {
        target.DrawWithin(ChangedArea());
        Array.Fill(planned, true, 0, count);
        CallsDrawnLastFrame = ReplayInParts(planned, frameParts, framePartCount, FindCover(planned));
    }

    /// <summary>
    /// The call among <paramref name="which"/> that hides the most of what is drawn before it: an
    /// upright picture, with an opaque tint and outside every clip, that the backend knows to be
    /// opaque and that covers at least <see cref="MinCoverArea"/>; -1 when there is none.
    /// </summary>
    private int FindCover(bool[] which)
    {
        int best = -1, clipDepth = 0;
        float bestArea = MinCoverArea;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref commands[i];
            if (c.Kind == DrawKind.PushClip)
                clipDepth++;
            else if (c.Kind == DrawKind.PopClip)
                clipDepth = Math.Max(0, clipDepth - 1);
            else if (which[i] && clipDepth == 0 && c.Kind == DrawKind.Texture && c.Color.A == 255 && c.Rotation % 360f == 0f)
            {
                float area = MathF.Abs(c.Dest.Width * c.Dest.Height);
                if (area > bestArea && target.IsOpaque(c.Texture, c.Source))
                    (best, bestArea) = (i, area);
            }
        }
        return best;
    }

    /// <summary>
    /// Replays the calls marked in <paramref name="which"/>; when the backend draws the frame (or the
    /// layer) only where it changed and that is in several parts, part by part, each with the calls
    /// whose boxes reach into it (clips with every part, as they nest). Every pixel of a part is then
    /// drawn by all the calls that touch it, in their order, as in one pass.
    /// </summary>
    private int ReplayInParts(bool[] which, RectF[] parts, int partCount, int cover = -1)
    {
        int drawn = 0;
        RectF? covered = cover >= 0 ? Normalised(commands[cover].Dest) : null;
        if (partCount < 2 || !target.DrawsInParts)
        {
            target.WillCover(covered);
            for (var i = 0; i < count; i++)
            {
                if (which[i])
                {
                    if (i == cover)
                        target.WillCover(null);
                    Replay(i);
                    drawn++;
                }
            }
            return drawn;
        }
        for (var p = 0; p < partCount; p++)
        {
            // Only a part the covering picture reaches into draws it, so only there may it hide anything.
            target.WillCover(cover >= 0 && Intersects(boxes[cover], parts[p]) ? covered : null);
            target.DrawPart(parts[p]);
            for (var i = 0; i < count; i++)
            {
                if (which[i] && (commands[i].Kind is DrawKind.PushClip or DrawKind.PopClip || Intersects(boxes[i], parts[p])))
                {
                    if (i == cover)
                        target.WillCover(null);
                    Replay(i);
                    drawn++;
                }
            }
        }
        target.WillCover(null);
        return drawn;
    }

    /// <summary>
    /// Marks in onTop which calls of this frame are drawn over a layer and returns how many. With
    /// <paramref name="fromLayer"/> the layer is the kept one, walked in order beside the frame
    /// (<paramref name="fits"/>: every kept call was found); without, it is made of this frame's calls
    /// that the comparison with the last frame paired with an equal one. A call that would be in the
    /// layer but overlaps a call on top before it goes on top too, so the order of every two calls that
    /// touch a pixel is kept; calls in a clip go on top with the clip.
    /// </summary>
    internal int PlanLayer(bool fromLayer, out bool fits)
    {
        bool compared = previousCount >= 0 && clear == previousClear;
        int kept = 0, late = 0, clipDepth = 0;
        var union = new RectF(0, 0, -1, -1);
        for (var i = 0; i < count; i++)
        {
            ref var c = ref commands[i];
            bool isLate;
            if (c.Kind == DrawKind.PushClip)
            {
                clipDepth++;
                isLate = true;
            }
            else if (c.Kind == DrawKind.PopClip)
            {
                clipDepth = Math.Max(0, clipDepth - 1);
                isLate = true;
            }
            else if (clipDepth > 0)
            {
                isLate = true;
            }
            else
            {
                bool unchanged = fromLayer
                    ? kept < layerCount && Same(in c, points, in layer[kept], layerPoints)
                    : compared && paired[i];
                isLate = !unchanged || OverlapsLate(boxes[i], union, late);
                if (!isLate && fromLayer)
                    kept++;
            }
            onTop[i] = isLate;
            if (isLate)
            {
                AddLate(boxes[i], ref union, ref late);
            }
        }
        fits = !fromLayer || kept == layerCount;
        return late;
    }

    /// <summary>
    /// Every pixel where this frame can differ from the last one: the boxes, old and new, of the calls
    /// the comparison left unpaired. Outside it each pixel is drawn by the same calls in the same order.
    /// Null when anything may differ (no last frame, another clear colour, a clip come or gone).
    /// </summary>
    private RectF? ChangedArea()
    {
        framePartCount = 0;
        return previousCount < 0 || clear != previousClear
            ? null
            : UnpairedArea(commands, points, boxes, count, paired, previous, previousPoints, previousBoxes, previousCount, previousPaired, frameParts, out framePartCount);
    }

    private static RectF? DiffArea(Command[] a, Vector2[] aPoints, RectF[] aBoxes, int aCount, bool[] aPaired, Command[] b, Vector2[] bPoints, RectF[] bBoxes, int bCount, bool[] bPaired, RectF[] parts, out int partCount)
    {
        Pair(a, aPoints, aCount, aPaired, b, bPoints, bCount, bPaired);
        return UnpairedArea(a, aPoints, aBoxes, aCount, aPaired, b, bPoints, bBoxes, bCount, bPaired, parts, out partCount);
    }

    // Pixels outside every unpaired call's box are drawn by paired calls alone, equal and in the same
    // order on both sides. A clip without its pair would cut calls elsewhere, so then anything may differ.
    // The area is also given as a few parts (see MergeParts); partCount 0 when it is its union alone.
    private static RectF? UnpairedArea(Command[] a, Vector2[] aPoints, RectF[] aBoxes, int aCount, bool[] aPaired, Command[] b, Vector2[] bPoints, RectF[] bBoxes, int bCount, bool[] bPaired, RectF[] parts, out int partCount)
    {
        var area = new RectF(0, 0, -1, -1);
        partCount = 0;
        for (var side = 0; side < 2; side++)
        {
            var (calls, callPoints, callBoxes, n, isPaired) = side == 0 ? (a, aPoints, aBoxes, aCount, aPaired) : (b, bPoints, bBoxes, bCount, bPaired);
            for (var i = 0; i < n; i++)
            {
                if (isPaired[i])
                    continue;
                if (calls[i].Kind is DrawKind.PushClip or DrawKind.PopClip)
                {
                    partCount = 0;
                    return null;
                }
                area = Union(area, callBoxes[i]);
                AddParts(in calls[i], callPoints, callBoxes[i], parts, ref partCount);
            }
        }
        partCount = partCount < 0 ? 0 : MergeParts(parts, partCount);
        return area;
    }

    // A call's part of the changed area: its box, or for a line, a box round each segment (a path round
    // the board covers little of its box). partCount -1: too many, the union alone.
    private static void AddParts(in Command c, Vector2[] callPoints, RectF box, RectF[] parts, ref int partCount)
    {
        if (partCount < 0 || box.Width < 0)
            return;
        if (c.Kind == DrawKind.Line && c.PointCount > 2)
        {
            for (var k = 0; k + 1 < c.PointCount; k++)
                AddPart(PointsBox(callPoints.AsSpan(c.PointStart + k, 2), c.Width + BoxMargin), parts, ref partCount);
            return;
        }
        AddPart(box, parts, ref partCount);
    }

    private static void AddPart(RectF box, RectF[] parts, ref int partCount)
    {
        if (partCount < 0)
            return;
        if (partCount == parts.Length)
        {
            partCount = -1;
            return;
        }
        parts[partCount++] = box;
    }

    /// <summary>
    /// Folds the boxes into at most <see cref="MaxParts"/> rectangles that hold them all: boxes that
    /// overlap, or whose union costs hardly more than the two, become one; then the two whose union
    /// adds the least area, until few enough are left. Returns how many are left.
    /// </summary>
    private static int MergeParts(RectF[] parts, int n)
    {
        for (var merged = true; merged && n > 1;)
        {
            merged = false;
            for (var i = 0; i < n && !merged; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    var both = Union(parts[i], parts[j]);
                    if (Intersects(parts[i], parts[j]) || Area(both) <= (Area(parts[i]) + Area(parts[j])) * 1.25f)
                    {
                        parts[i] = both;
                        parts[j] = parts[--n];
                        merged = true;
                        break;
                    }
                }
            }
        }
        while (n > MaxParts)
        {
            int bestI = 0, bestJ = 1;
            float bestAdded = float.MaxValue;
            for (var i = 0; i < n; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    float added = Area(Union(parts[i], parts[j])) - Area(parts[i]) - Area(parts[j]);
                    if (added < bestAdded)
                        (bestAdded, bestI, bestJ) = (added, i, j);
                }
            }
            parts[bestI] = Union(parts[bestI], parts[bestJ]);
            parts[bestJ] = parts[--n];
        }
        return n;
    }

    private static float Area(RectF r) => r.Width < 0 ? 0 : r.Width * r.Height;

    /// <summary>
    /// Marks the calls of <paramref name="a"/> and <paramref name="b"/> that one run of equal calls,
    /// in the same order on both sides, pairs up: equal calls pair as they come; after a difference the
    /// nearest equal pair (the fewest calls skipped on both sides together, up to <see cref="MaxSkip"/>)
    /// takes the pairing on, so a call that came, went or changed leaves only itself unpaired. When
    /// none is near enough, only the equal runs at the two ends pair.
    /// </summary>
    private static void Pair(Command[] a, Vector2[] aPoints, int aCount, bool[] aPaired, Command[] b, Vector2[] bPoints, int bCount, bool[] bPaired)
    {
        Array.Clear(aPaired, 0, aCount);
        Array.Clear(bPaired, 0, bCount);
        int i = 0, j = 0;
        while (i < aCount && j < bCount)
        {
            if (Same(in a[i], aPoints, in b[j], bPoints))
            {
                aPaired[i++] = true;
                bPaired[j++] = true;
                continue;
            }
            if (!NearestEqual(a, aPoints, aCount, b, bPoints, bCount, ref i, ref j))
            {
                // The same runs at the ends, back to where the pairing stopped.
                for (int x = aCount - 1, y = bCount - 1; x >= i && y >= j && Same(in a[x], aPoints, in b[y], bPoints); x--, y--)
                    aPaired[x] = bPaired[y] = true;
                return;
            }
        }
    }

    private static bool NearestEqual(Command[] a, Vector2[] aPoints, int aCount, Command[] b, Vector2[] bPoints, int bCount, ref int i, ref int j)
    {
        for (var skipped = 1; skipped <= MaxSkip; skipped++)
        {
            for (var p = 0; p <= skipped; p++)
            {
                int q = skipped - p;
                if (i + p < aCount && j + q < bCount && Same(in a[i + p], aPoints, in b[j + q], bPoints))
                {
                    i += p;
                    j += q;
                    return true;
                }
            }
        }
        return false;
    }

    private static bool Same(in Command a, Vector2[] aPoints, in Command b, Vector2[] bPoints)
    {
        // The cheap fields first: most calls compared while pairing two frames differ in one of them.
        if (a.Kind != b.Kind || a.PointCount != b.PointCount || a.Dest != b.Dest || a.Color != b.Color)
            return false;
        if (!(a with { PointStart = 0 }).Equals(b with { PointStart = 0 }))
            return false;
        return a.PointCount == 0
            || aPoints.AsSpan(a.PointStart, a.PointCount).SequenceEqual(bPoints.AsSpan(b.PointStart, b.PointCount));
    }

    private bool OverlapsLate(RectF box, RectF union, int late)
    {
        if (late == 0 || !Intersects(box, union))
            return false;
        for (var i = 0; i < late; i++)
        {
            if (Intersects(box, lateBoxes[i]))
                return true;
        }
        return false;
    }

    private void AddLate(RectF box, ref RectF union, ref int late)
    {
        if (late == lateBoxes.Length)
            Array.Resize(ref lateBoxes, late * 2);
        lateBoxes[late++] = box;
        union = Union(union, box);
    }

    private static bool Intersects(RectF a, RectF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    // An empty box (negative width) adds nothing.
    private static RectF Union(RectF a, RectF b)
    {
        if (a.Width < 0)
            return b;
        if (b.Width < 0)
            return a;
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    private void EnsureFlags()
    {
        int most = Math.Max(count, previousCount);
        if (onTop.Length < most)
        {
            int size = Math.Max(commands.Length, most);
            onTop = new bool[size];
            planned = new bool[size];
            paired = new bool[size];
            previousPaired = new bool[size];
        }
        most = Math.Max(most, Math.Max(builtCount, layerCount));
        if (layerPaired.Length < most)
        {
            layerPaired = new bool[Math.Max(commands.Length, most)];
            nextLayerPaired = new bool[layerPaired.Length];
        }
    }

    // Copies this frame's calls that are not on top, with their points and boxes, as the next layer.
    private int CollectLayer(bool[] late)
    {
        if (nextLayer.Length < count)
        {
            nextLayer = new Command[commands.Length];
            nextLayerBoxes = new RectF[commands.Length];
        }
        int kept = 0, keptPoints = 0;
        for (var i = 0; i < count; i++)
        {
            if (late[i])
                continue;
            var c = commands[i];
            if (c.PointCount > 0)
            {
                if (keptPoints + c.PointCount > nextLayerPoints.Length)
                    Array.Resize(ref nextLayerPoints, Math.Max(nextLayerPoints.Length * 2, keptPoints + c.PointCount));
                points.AsSpan(c.PointStart, c.PointCount).CopyTo(nextLayerPoints.AsSpan(keptPoints));
                c.PointStart = keptPoints;
                keptPoints += c.PointCount;
            }
            nextLayerBoxes[kept] = boxes[i];
            nextLayer[kept++] = c;
        }
        return kept;
    }

    private bool SameAsPrevious()
    {
        if (count != previousCount || pointCount != previousPointCount || clear != previousClear)
            return false;
        for (var i = 0; i < count; i++)
        {
            if (!commands[i].Equals(previous[i]))
                return false;
        }
        return points.AsSpan(0, pointCount).SequenceEqual(previousPoints.AsSpan(0, pointCount));
    }

    private void ReplayAll()
    {
        for (var i = 0; i < count; i++)
            Replay(i);
        CallsDrawnLastFrame = count;
    }

    private void Replay(int i)
    {
        ref var c = ref commands[i];
        switch (c.Kind)
        {
            case DrawKind.Texture:
                target.DrawTexture(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Color);
                break;
            case DrawKind.Rect:
                target.DrawRect(c.Dest, c.Color);
                break;
            case DrawKind.Line:
                target.DrawLine(points.AsSpan(c.PointStart, c.PointCount), c.Width, c.Color);
                break;
            case DrawKind.Triangles:
                target.DrawTriangles(points.AsSpan(c.PointStart, c.PointCount), c.Color);
                break;
            case DrawKind.Text:
                target.DrawText(c.Font, c.Text!, c.Origin, c.Size, c.Width, c.Color);
                break;
            case DrawKind.PushClip:
                target.PushClip(c.Dest);
                break;
            case DrawKind.PopClip:
                target.PopClip();
                break;
        }
    }

    private ref Command Next(RectF box)
    {
        if (count == commands.Length)
        {
            Array.Resize(ref commands, count * 2);
            Array.Resize(ref boxes, count * 2);
            Array.Resize(ref previousBoxes, count * 2);
            Array.Resize(ref extents, count * 2);
            Array.Resize(ref previousExtents, count * 2);
        }
        boxes[count] = new RectF(box.X - BoxMargin, box.Y - BoxMargin, box.Width + (2 * BoxMargin), box.Height + (2 * BoxMargin));
        return ref commands[count++];
    }

    public TextureInfo LoadTexture(string path) => target.LoadTexture(path);

    public FontId LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) =>
        target.LoadFont(path, baseSize, codepoints);

    public Vector2 MeasureText(FontId font, string text, float size, float spacing) =>
        target.MeasureText(font, text, size, spacing);

    public void BeginFrame(Color clearColor) => clear = clearColor;

    public void EndFrame()
    {
    }

    public void DrawTexture(TextureInfo texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) =>
        Next(TextureBox(dest, origin, rotationDegrees)) = new Command { Kind = DrawKind.Texture, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotationDegrees, Color = tint };

    public void DrawRect(RectF rect, Color color) =>
        Next(Normalised(rect)) = new Command { Kind = DrawKind.Rect, Dest = rect, Color = color };

    public void DrawLine(ReadOnlySpan<Vector2> linePoints, float width, Color color)
    {
        var start = KeepPoints(linePoints);
        Next(PointsBox(linePoints, width)) = new Command { Kind = DrawKind.Line, PointStart = start, PointCount = linePoints.Length, Width = width, Color = color };
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> corners, Color color)
    {
        var start = KeepPoints(corners);
        Next(PointsBox(corners, 0f)) = new Command { Kind = DrawKind.Triangles, PointStart = start, PointCount = corners.Length, Color = color };
    }

    private int KeepPoints(ReadOnlySpan<Vector2> from)
    {
        if (pointCount + from.Length > points.Length)
            Array.Resize(ref points, Math.Max(points.Length * 2, pointCount + from.Length));
        from.CopyTo(points.AsSpan(pointCount));
        var start = pointCount;
        pointCount += from.Length;
        return start;
    }

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color)
    {
        // Glyphs may reach a little past their advance, so the box gets a fraction of the size round it.
        var extent = text.Length == 0 ? Vector2.Zero : Measure(font, text, size, spacing);
        float pad = size * 0.25f;
        var box = new RectF(position.X - pad, position.Y - pad, extent.X + (2 * pad), MathF.Max(extent.Y, size) + (2 * pad));
        int at = count;
        Next(box) = new Command { Kind = DrawKind.Text, Font = font, Text = text, Origin = position, Size = size, Width = spacing, Color = color };
        extents[at] = extent;
    }

    // Measuring walks the text's glyphs in the backend; a frame mostly draws the texts of the last one in the same order.
    private Vector2 Measure(FontId font, string text, float size, float spacing)
    {
        if (count < previousCount)
        {
            ref var last = ref previous[count];
            if (last.Kind == DrawKind.Text && last.Font == font && last.Size == size && last.Width == spacing && last.Text == text)
                return previousExtents[count];
        }
        return target.MeasureText(font, text, size, spacing);
    }

    public void PushClip(RectF rect) => Next(Normalised(rect)) = new Command { Kind = DrawKind.PushClip, Dest = rect };

    public void PopClip() => Next(default) = new Command { Kind = DrawKind.PopClip };

    private static RectF Normalised(RectF r) =>
        new(MathF.Min(r.X, r.Right), MathF.Min(r.Y, r.Bottom), MathF.Abs(r.Width), MathF.Abs(r.Height));

    // The picture turns about dest's corner plus origin; the box holds it turned either way.
    private static RectF TextureBox(RectF dest, Vector2 origin, float degrees)
    {
        var box = Normalised(dest);
        if (degrees % 360f == 0f)
            return box;
        var pivot = new Vector2(dest.X + origin.X, dest.Y + origin.Y);
        float radius = 0f;
        Span<Vector2> corners = [new(box.X, box.Y), new(box.Right, box.Y), new(box.X, box.Bottom), new(box.Right, box.Bottom)];
        foreach (var corner in corners)
            radius = MathF.Max(radius, Vector2.Distance(corner, pivot));
        return new RectF(pivot.X - radius, pivot.Y - radius, 2 * radius, 2 * radius);
    }

    private static RectF PointsBox(ReadOnlySpan<Vector2> from, float width)
    {
        if (from.Length == 0)
            return default;
        Vector2 min = from[0], max = from[0];
        foreach (var p in from)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new RectF(min.X - width, min.Y - width, max.X - min.X + (2 * width), max.Y - min.Y + (2 * width));
    }

    private record struct Command
    {
        public DrawKind Kind;
        public TextureInfo Texture;
        public RectF Source;
        public RectF Dest;
        public Vector2 Origin;
        public float Rotation;
        public Color Color;
        public FontId Font;
        public string? Text;
        public float Size;
        public float Width;
        public int PointStart;
        public int PointCount;
    }
}
