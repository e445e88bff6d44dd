using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// Collects a frame's draw calls, compares them with the previous frame's, then hands them to
/// the backend's renderer. When nothing changed, the backend is first offered to show its last
/// frame again (<see cref="IRenderer.RepeatPreviousFrame"/>): on a software renderer that is one
/// copy instead of every picture and label. Buffers are reused; a steady frame allocates nothing.
/// </summary>
internal sealed class FrameRecorder : IRenderer
{
    private IRenderer target = null!;
    private Command[] commands = new Command[256];
    private Command[] previous = new Command[256];
    private Vector2[] points = new Vector2[64];
    private Vector2[] previousPoints = new Vector2[64];
    private int count;
    private int previousCount = -1;
    private int pointCount;
    private int previousPointCount;
    private Color clear;
    private Color previousClear;

    /// <summary>Frames the backend showed again instead of drawing them.</summary>
    public int RepeatedFrames { get; private set; }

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
                Replay();
            }
            finally
            {
                target.EndFrame();
            }
        }
        (previous, commands) = (commands, previous);
        (previousPoints, points) = (points, previousPoints);
        previousCount = count;
        previousPointCount = pointCount;
        previousClear = clear;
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

    private void Replay()
    {
        for (var i = 0; i < count; i++)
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
    }

    private ref Command Next()
    {
        if (count == commands.Length)
            Array.Resize(ref commands, count * 2);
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
        Next() = new Command { Kind = DrawKind.Texture, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotationDegrees, Color = tint };

    public void DrawRect(RectF rect, Color color) =>
        Next() = new Command { Kind = DrawKind.Rect, Dest = rect, Color = color };

    public void DrawLine(ReadOnlySpan<Vector2> linePoints, float width, Color color)
    {
        var start = KeepPoints(linePoints);
        Next() = new Command { Kind = DrawKind.Line, PointStart = start, PointCount = linePoints.Length, Width = width, Color = color };
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> corners, Color color)
    {
        var start = KeepPoints(corners);
        Next() = new Command { Kind = DrawKind.Triangles, PointStart = start, PointCount = corners.Length, Color = color };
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

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color) =>
        Next() = new Command { Kind = DrawKind.Text, Font = font, Text = text, Origin = position, Size = size, Width = spacing, Color = color };

    public void PushClip(RectF rect) => Next() = new Command { Kind = DrawKind.PushClip, Dest = rect };

    public void PopClip() => Next() = new Command { Kind = DrawKind.PopClip };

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
