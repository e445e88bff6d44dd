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
        layerCalls.Clear();
        layerKept = false;
        return true;
    }

    public void EndLayer(RectF? changed)
    {
        LastChangedArea = changed;
        layerCalls.AddRange(calls);
        calls.Clear();
        layerKept = true;
        LastFrameOverLayer = true;
    }

    /// <summary>The area the last frame drawn over the layer said had changed (null: all of it).</summary>
    public RectF? LastChangedArea { get; private set; }

    public bool DrawLayer(RectF? changed)
    {
        if (!KeepLayers || !layerKept)
            return false;
        LastFrameOverLayer = true;
        LastChangedArea = changed;
        return true;
    }

    public void DrawWithin(RectF? changed) => LastChangedArea = changed;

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
        LastFrameOverLayer = false;
        LastClearColor = clear;
    }

    public void DrawTexture(TextureInfo texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (Recording)
            calls.Add(new DrawCall(DrawKind.Texture, calls.Count, texture, PathOf(texture), source, dest, origin, rotationDegrees, tint));
    }

    public void DrawRect(RectF rect, Color color)
    {
        if (Recording)
            calls.Add(new DrawCall(DrawKind.Rect, calls.Count, Dest: rect, Color: color));
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> corners, Color color)
    {
        if (Recording)
            calls.Add(new DrawCall(DrawKind.Triangles, calls.Count, Points: corners.ToArray(), Color: color));
    }

    public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        if (Recording)
            calls.Add(new DrawCall(DrawKind.Line, calls.Count, Points: points.ToArray(), Width: width, Color: color));
    }

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (Recording)
            calls.Add(new DrawCall(DrawKind.Text, calls.Count, Dest: new RectF(position.X, position.Y, 0, size), Color: color, Text: text, Font: font, Size: size));
    }

    public void PushClip(RectF rect)
    {
        if (Recording)
            calls.Add(new DrawCall(DrawKind.PushClip, calls.Count, Dest: rect));
    }

    public void PopClip()
    {
        if (Recording)
            calls.Add(new DrawCall(DrawKind.PopClip, calls.Count));
    }

    public void EndFrame() => FramesDrawn++;
}
