using System.Buffers.Binary;
using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A renderer that draws nothing and records every call of the last frame. Pictures are "loaded"
/// by reading the PNG header (size, and that the file is a PNG); text is measured with a fixed
/// advance of 0.6 x the size per character, so layouts are repeatable.
/// </summary>
internal sealed class HeadlessRenderer : IRenderer
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly Dictionary<int, string> texturePaths = [];
    private readonly List<DrawCall> calls = [];
    private readonly Dictionary<int, string> fontPaths = [];
    private int nextTexture = 1;
    private int nextFont = 1;

    /// <summary>Record draw calls (true by default; turn off for long runs that only need the game's state).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>The calls of the last frame drawn (cleared at each BeginFrame).</summary>
    public IReadOnlyList<DrawCall> Calls => calls;

    public int FramesDrawn { get; private set; }

    /// <summary>
    /// Accept the engine's offer to show an unchanged frame again, as a window backend with a kept
    /// frame would (off by default, so <see cref="Calls"/> always holds the last frame).
    /// </summary>
    public bool RepeatUnchangedFrames { get; set; }

    /// <summary>Frames shown again without being drawn (only with <see cref="RepeatUnchangedFrames"/>).</summary>
    public int FramesRepeated { get; private set; }

    public bool RepeatPreviousFrame()
    {
        if (!RepeatUnchangedFrames)
            return false;
        FramesRepeated++;
        return true;
    }

    /// <summary>
    /// Keep layers as a window backend does (off by default, so <see cref="Calls"/> holds every call of
    /// the last frame): a frame drawn over the kept layer then records only the calls on top of it.
    /// </summary>
    public bool KeepLayers { get; set; }

    public bool KeepsLayers => KeepLayers;

    /// <summary>The calls the kept layer was made of (empty when none is kept).</summary>
    public IReadOnlyList<DrawCall> LayerCalls => layerCalls;

    /// <summary>Whether the last frame was drawn over the kept layer.</summary>
    public bool LastFrameOverLayer { get; private set; }

    private readonly List<DrawCall> layerCalls = [];
    private bool layerKept;

    /// <summary>The area the last layer made was said to differ from the one before it (null: all of it).</summary>
    public RectF? LastLayerChange { get; private set; }

    public bool BeginLayer(RectF? changed)
    {
        LastLayerChange = changed;
        if (!KeepLayers)
            return false;
        bool overOld = layerKept && changed is not null;
        layerCalls.Clear();
        layerKept = false;
        if (Pixels is not null)
        {
            // As a software rasteriser's window: the old layer is drawn over only where the new one differs.
            Pixels.Target(layer: true, overOld ? changed : null);
            pendingBase = stageBase = Base.Clear;
            inLayer = true;
            inParts = overOld;
        }
        return true;
    }

    public void EndLayer(RectF? changed)
    {
        LastChangedArea = changed;
        layerCalls.AddRange(calls);
        calls.Clear();
        layerKept = true;
        LastFrameOverLayer = true;
        if (Pixels is not null)
        {
            PutPendingBase();
            Pixels.Target(layer: false, Within(changed));
            pendingBase = stageBase = Base.Layer;
            inLayer = false;
            inParts = Within(changed) is not null;
        }
    }

    /// <summary>
    /// A model of the window's pixels to draw into (none by default). With one, this renderer draws
    /// as the window does on a software rasteriser: the window keeps its picture between frames and a
    /// frame is drawn only where it said it changed, in parts when it is given them.
    /// </summary>
    public PixelModel? Pixels
    {
        get => pixels;
        set
        {
            pixels = value;
            // A new window holds nothing yet: its first frame is drawn whole, and no layer is kept.
            pixelsStale = true;
            layerKept = false;
        }
    }

    private PixelModel? pixels;
    private bool pixelsStale;

    private RectF? Within(RectF? changed) => pixelsStale ? null : changed;

    /// <summary>The parts the last frame was drawn in (empty when it was drawn as one).</summary>
    public IReadOnlyList<RectF> Parts => parts;

    private readonly List<RectF> parts = [];
    private Base pendingBase;
    private Base stageBase;
    private bool inLayer;
    private bool inParts;

    public bool DrawsInParts => Pixels is not null && inParts;

    public void DrawPart(RectF part)
    {
        if (Pixels is null || !inParts)
            return;
        if (!inLayer)
            parts.Add(part);
        Pixels.Target(inLayer, part);
        pendingBase = stageBase;
        PutPendingBase();
    }

    private void PutPendingBase()
    {
        var put = pendingBase;
        pendingBase = Base.None;
        if (put == Base.Clear)
            Pixels?.Clear(LastClearColor);
        else if (put == Base.Layer)
            Pixels?.CopyLayer();
    }

    // Paints a call into the pixel model: over its true extent (without the recorder's margins).
    private void Paint(DrawCall call, RectF extent)
    {
        if (Pixels is null)
            return;
        PutPendingBase();
        var key = new HashCode();
        key.Add(call.Kind);
        key.Add(call.Texture);
        key.Add(call.Source);
        key.Add(call.Dest);
        key.Add(call.Origin);
        key.Add(call.Rotation);
        key.Add(call.Color);
        key.Add(call.Text);
        foreach (var p in call.Points ?? [])
            key.Add(p);
        Pixels.Paint(extent, (ulong)(uint)key.ToHashCode() * 0x9E3779B1UL);
    }

    private static RectF Extent(ReadOnlySpan<Vector2> points, float grow)
    {
        if (points.Length == 0)
            return new RectF(0, 0, 0, 0);
        Vector2 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new RectF(min.X - grow, min.Y - grow, max.X - min.X + (2 * grow), max.Y - min.Y + (2 * grow));
    }

    private static RectF Extent(RectF dest, Vector2 origin, float degrees)
    {
        var box = new RectF(MathF.Min(dest.X, dest.Right), MathF.Min(dest.Y, dest.Bottom), MathF.Abs(dest.Width), MathF.Abs(dest.Height));
        if (degrees % 360f == 0f)
            return box;
        // Turned about dest's corner plus origin: within the reach of its farthest corner.
        var pivot = new Vector2(dest.X + origin.X, dest.Y + origin.Y);
        float reach = MathF.Max(
            MathF.Max(Vector2.Distance(pivot, new Vector2(box.X, box.Y)), Vector2.Distance(pivot, new Vector2(box.Right, box.Y))),
            MathF.Max(Vector2.Distance(pivot, new Vector2(box.X, box.Bottom)), Vector2.Distance(pivot, new Vector2(box.Right, box.Bottom))));
        return new RectF(pivot.X - reach, pivot.Y - reach, 2 * reach, 2 * reach);
    }

    private enum Base
    {
        None,
        Clear,
        Layer,
    }

    /// <summary>The area the last frame drawn over the layer said had changed (null: all of it).</summary>
    public RectF? LastChangedArea { get; private set; }

    public bool DrawLayer(RectF? changed)
    {
        if (!KeepLayers || !layerKept)
            return false;
        LastFrameOverLayer = true;
        LastChangedArea = changed;
        if (Pixels is not null)
        {
            Pixels.Target(layer: false, Within(changed));
            pendingBase = stageBase = Base.Layer;
            inParts = Within(changed) is not null;
        }
        return true;
    }

    public void DrawWithin(RectF? changed)
    {
        LastChangedArea = changed;
        if (Pixels is not null)
        {
            Pixels.Target(layer: false, Within(changed));
            inParts = Within(changed) is not null;
        }
    }

    public Color LastClearColor { get; private set; }

    public int TexturesLoaded => texturePaths.Count;

    public string? PathOf(TextureInfo texture) => texturePaths.GetValueOrDefault(texture.Id);

    public string? PathOf(FontId font) => fontPaths.GetValueOrDefault(font.Value);

    public TextureInfo LoadTexture(string path)
    {
        byte[] header;
        try
        {
            using var stream = File.OpenRead(path);
            header = new byte[24];
            var read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            if (read < header.Length)
                header = header[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Texture: cannot read '{LogText.Escape(path)}': {LogText.Escape(e.Message)}");
            return TextureInfo.None;
        }
        if (header.Length < 24 || !header.AsSpan(0, 8).SequenceEqual(PngSignature))
        {
            Log.Warning($"Texture: '{LogText.Escape(path)}' is not a PNG picture");
            return TextureInfo.None;
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20, 4));
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"Texture: '{LogText.Escape(path)}' has no pixels");
            return TextureInfo.None;
        }
        var id = nextTexture++;
        texturePaths[id] = path;
        return new TextureInfo(id, width, height);
    }

    /// <summary>Registers a texture that has no file (tests that build sprites in code).</summary>
    public TextureInfo CreateTexture(string name, int width, int height)
    {
        var id = nextTexture++;
        texturePaths[id] = name;
        return new TextureInfo(id, width, height);
    }

    public FontId LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Font: no file '{LogText.Escape(path)}'; using the built-in font");
            return new FontId(0);
        }
        var id = nextFont++;
        fontPaths[id] = path;
        return new FontId(id);
    }

    public Vector2 MeasureText(FontId font, string text, float size, float spacing)
    {
        if (text.Length == 0)
            return new Vector2(0, size);
        return new Vector2((text.Length * size * 0.6f) + ((text.Length - 1) * spacing), size);
    }

    public void BeginFrame(Color clear)
    {
        calls.Clear();
        parts.Clear();
        LastFrameOverLayer = false;
        LastClearColor = clear;
        Pixels?.Target(layer: false, null);
        pendingBase = stageBase = Base.Clear;
        inLayer = inParts = false;
    }

    public void DrawTexture(TextureInfo texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (!Recording)
            return;
        calls.Add(new DrawCall(DrawKind.Texture, calls.Count, texture, PathOf(texture), source, dest, origin, rotationDegrees, tint));
        Paint(calls[^1], Extent(dest, origin, rotationDegrees));
    }

    public void DrawRect(RectF rect, Color color)
    {
        if (!Recording)
            return;
        calls.Add(new DrawCall(DrawKind.Rect, calls.Count, Dest: rect, Color: color));
        Paint(calls[^1], Extent(rect, Vector2.Zero, 0f));
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> corners, Color color)
    {
        if (!Recording)
            return;
        calls.Add(new DrawCall(DrawKind.Triangles, calls.Count, Points: corners.ToArray(), Color: color));
        Paint(calls[^1], Extent(corners, 0f));
    }

    public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        if (!Recording)
            return;
        calls.Add(new DrawCall(DrawKind.Line, calls.Count, Points: points.ToArray(), Width: width, Color: color));
        // Each segment runs on by half the width at both ends, as the window draws it.
        Paint(calls[^1], Extent(points, width / 2));
    }

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (!Recording)
            return;
        calls.Add(new DrawCall(DrawKind.Text, calls.Count, Dest: new RectF(position.X, position.Y, 0, size), Color: color, Text: text, Font: font, Size: size));
        var extent = MeasureText(font, text, size, spacing);
        Paint(calls[^1], new RectF(position.X, position.Y, extent.X, extent.Y));
    }

    public void PushClip(RectF rect)
    {
        if (!Recording)
            return;
        calls.Add(new DrawCall(DrawKind.PushClip, calls.Count, Dest: rect));
        PutPendingBase();
        Pixels?.PushClip(rect);
    }

    public void PopClip()
    {
        if (!Recording)
            return;
        calls.Add(new DrawCall(DrawKind.PopClip, calls.Count));
        Pixels?.PopClip();
    }

    public void EndFrame()
    {
        PutPendingBase();
        pixelsStale = false;
        FramesDrawn++;
    }
}
