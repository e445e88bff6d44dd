using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;
using RlColor = Raylib_cs.Color;
using Color = Twinlink.Engine.Color;
using Font = Raylib_cs.Font;

namespace Twinlink.Desktop;

/// <summary>
/// Draws the game into the window through a 2D camera that scales the virtual frame to fit, then
/// covers what lies outside it with the letterbox bars. Under Xvfb the GPU is a CPU rasteriser
/// (llvmpipe), where every pixel of every picture costs: the calls that stay the same from frame to
/// frame are kept in a render texture of the window's size (the layer), made with the same camera so
/// its pixels are the window's, and copied in with blending off; only the calls that change are then
/// drawn over it.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly RlColor BarColor = new(0, 0, 0, 255);

    private readonly int virtualWidth;
    private readonly int virtualHeight;
    private readonly Dictionary<int, Picture> textures = [];
    private readonly TextureAtlas atlas = new();
    private readonly List<Font> fonts = [];
    private readonly Dictionary<string, TextureInfo> texturesByPath = [];
    private int nextTextureId = 1;
    private bool drawing;
    private Color lastClear = Color.Black;
    private readonly Stack<RectF> clips = new();
    private readonly System.Diagnostics.Stopwatch sinceDrawn = new();
    private (int Width, int Height) drawnSize;
    private bool stale = true;
    private RenderTexture2D layer;
    private (int Width, int Height) layerSize;
    private bool layerKept;
    private Camera2D camera;
    // What goes under the calls of the frame (or of the layer being made), put when the first call
    // comes or a part begins: the clear colour or a copy of the layer.
    private Base pendingBase;
    private Base stageBase;
    private bool inLayer;
    private bool inParts;
    private bool layerScissor;
    private readonly System.Diagnostics.Stopwatch sinceWhole = new();

    // The window pixels a frame drawn over the layer is kept to, when only part of it is drawn again.
    private (int X, int Y, int Width, int Height)? changedArea;

    // Window pixels an opaque picture about to come will cover (see WillCover), and the same in
    // virtual pixels for the rectangles that leave them out.
    private (int X, int Y, int Width, int Height)? covered;
    private RectF coveredVirtual;

    /// <summary>
    /// Whether the window's back buffer still holds the last frame after it was shown, so a frame over
    /// the layer need only be drawn where it changed. Mesa's software rasterisers draw into one buffer
    /// of their own that the swap copies out; a GPU driver may hand back any buffer, so there the
    /// whole layer is copied in every frame.
    /// </summary>
    public bool KeepsBackBuffer { get; init; } = SoftwareRasteriser();

    /// <summary>Pictures decoded while the window opened; let go of once the first frame is shown.</summary>
    public StartPrefetch? Prefetch { get; init; }

    /// <summary>Draw every frame in full, without a layer (to compare against).</summary>
    public bool LayersOff { get; init; }

    /// <summary>Frames drawn over the kept layer, and layers made.</summary>
    public int FramesOverLayer { get; private set; }

    public int LayersMade { get; private set; }

    // Without a compositor the window can lose its picture when uncovered, and raylib does not say
    // so; a frame that repeats is still drawn for real this often.
    private static readonly TimeSpan RefreshEvery = TimeSpan.FromSeconds(0.5);

    // Any frame shown puts the whole back buffer into the window, so that refresh may draw only where
    // the frame changed (often nowhere); the back buffer itself is drawn whole this often, so nothing
    // could stay wrong in it for long. Every half second, it was a third of the pixels drawn with a
    // hint blinking.
    private static readonly TimeSpan WholeEvery = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long a frame the same as the last is shown again before it is drawn anyway; longer when the
    /// backend hears the window being uncovered (and calls <see cref="Invalidate"/>).
    /// </summary>
    public TimeSpan RepeatFor { get; set; } = RefreshEvery;

    public RaylibRenderer(int virtualWidth, int virtualHeight)
    {
        this.virtualWidth = virtualWidth;
        this.virtualHeight = virtualHeight;
        fonts.Add(Raylib.GetFontDefault());
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), virtualWidth, virtualHeight);
    }

    /// <summary>Whether the last frame was shown; the backend shows one itself when the game drew none.</summary>
    public bool Presented { get; set; }

    public int FramesShown { get; private set; }

    /// <summary>Frames shown by keeping the window's last picture instead of drawing.</summary>
    public int FramesRepeated { get; private set; }

    /// <summary>The next frame is drawn in full (after the window was restored or refocused).</summary>
    public void Invalidate() => stale = true;

    /// <summary>
    /// A frame the same as the last one: leave the window's picture as it is (no clear, no draws, no
    /// buffer swap, which is most of a frame's cost on a software renderer). Input is not read here:
    /// the backend polls after its wait for the next frame.
    /// </summary>
    public bool RepeatPreviousFrame()
    {
        if (stale || drawing || PendingScreenshots.Count > 0 || sinceDrawn.Elapsed >= RepeatFor
            || drawnSize != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            return false;
        }
        Presented = true;
        FramesShown++;
        FramesRepeated++;
        return true;
    }

    /// <summary>Where the frame sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>PNG paths to write from the frame just drawn, before it is shown.</summary>
    public List<string> PendingScreenshots { get; } = [];

    /// <summary>Screenshots keep the whole window as the player sees it, instead of the game's frame.</summary>
    public bool ScreenshotWholeWindow { get; init; }

    public TextureInfo LoadTexture(string path)
    {
        if (texturesByPath.TryGetValue(path, out var known))
            return known;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var info = LoadTextureUncached(path);
        StartTimeline.Pictures.Add(started);
        texturesByPath[path] = info;
        return info;
    }

    private TextureInfo LoadTextureUncached(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"picture not found: {LogText.Escape(path)}");
            return TextureInfo.None;
        }
        var image = Prefetch?.Take(path) ?? Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"picture cannot be read: {LogText.Escape(path)}");
            return TextureInfo.None;
        }
        int width = image.Width, height = image.Height;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var core = OpaqueCore(image);
        Picture picture;
        if (atlas.TryAdd(image, out int page, out var place))
        {
            picture = new Picture(default, page, place.X, place.Y, core);
            Raylib.UnloadImage(image);
        }
        else
        {
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (!Raylib.IsTextureValid(texture))
            {
                Log.Warning($"picture cannot be made a texture: {LogText.Escape(path)}");
                return TextureInfo.None;
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            picture = new Picture(texture, -1, 0, 0, core);
        }
        int id = nextTextureId++;
        textures[id] = picture;
        return new TextureInfo(id, width, height);
    }

    public FontId LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"font not found, using the built-in font: {LogText.Escape(path)}");
            return new FontId(0);
        }
        // Ascending and each once, without LINQ's generic code over ints (JIT work before the first frame).
        var points = new int[codepoints.Count];
        int count = 0;
        foreach (int point in codepoints)
            points[count++] = point;
        points = Resources.SortedDistinct(points, count);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var font = Raylib.LoadFontEx(path, baseSize, points, points.Length);
        StartTimeline.Fonts.Add(started);
        // raylib hands back its built-in font instead of failing (a .ttc does that too), so compare textures.
        if (font.GlyphCount == 0 || font.Texture.Id == fonts[0].Texture.Id || !Raylib.IsFontValid(font))
        {
            Log.Warning($"font cannot be read, using the built-in font: {LogText.Escape(path)}");
            return new FontId(0);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts.Add(font);
        return new FontId(fonts.Count - 1);
    }

    private Font FontOf(FontId id) => id.Value > 0 && id.Value < fonts.Count ? fonts[id.Value] : fonts[0];

    public Vector2 MeasureText(FontId font, string text, float size, float spacing) =>
        text.Length == 0 ? new Vector2(0, size) : Raylib.MeasureTextEx(FontOf(font), text, size, spacing);

    public void BeginFrame(Color clear)
    {
        if (drawing)
            EndFrame();
        lastClear = clear;
        if (FramesShown == 0)
            StartTimeline.Mark("first frame begun");
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), virtualWidth, virtualHeight);
        Raylib.BeginDrawing();
        // The clear waits for the first call: a frame over the layer covers the window without it.
        pendingBase = stageBase = Base.Clear;
        inParts = false;
        camera = new Camera2D(new Vector2(Letterbox.OffsetX, Letterbox.OffsetY), Vector2.Zero, 0f, Letterbox.Scale);
        Raylib.BeginMode2D(camera);
        drawing = true;
    }

    public bool KeepsLayers => !LayersOff;

    public bool BeginLayer(RectF? changed)
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (LayersOff || !drawing || size.Item1 <= 0 || size.Item2 <= 0)
            return false;
        // The old layer is drawn over where the new one differs from it, if it is still the window's size.
        bool overOld = layerKept && size == layerSize && changed is not null;
        layerKept = false;
        if (size != layerSize || layer.Id == 0)
        {
            if (layer.Id != 0)
                Raylib.UnloadRenderTexture(layer);
            layer = LoadColourTarget(size.Item1, size.Item2);
            if (layer.Id == 0)
            {
                layer = default;
                layerSize = default;
                return false;
            }
            Raylib.SetTextureFilter(layer.Texture, TextureFilter.Point);
            layerSize = size;
        }
        Raylib.EndMode2D();
        Raylib.BeginTextureMode(layer);
        layerScissor = overOld;
        if (overOld)
        {
            var (x, y, w, h) = WindowPixels(changed!.Value);
            Raylib.BeginScissorMode(x, y, w, h);
        }
        // Cleared where it is drawn again, when the first call or part comes.
        pendingBase = stageBase = Base.Clear;
        inLayer = true;
        inParts = overOld;
        Raylib.BeginMode2D(camera);
        return true;
    }

    public void EndLayer(RectF? changed)
    {
        PutPendingBase();
        Raylib.EndMode2D();
        if (layerScissor)
            Raylib.EndScissorMode();
        layerScissor = false;
        inLayer = false;
        Raylib.EndTextureMode();
        layerKept = true;
        LayersMade++;
        KeepToChanged(changed);
        pendingBase = stageBase = Base.Layer;
        inParts = changedArea != null;
        Raylib.BeginMode2D(camera);
    }

    public bool DrawLayer(RectF? changed)
    {
        if (!layerKept || !drawing || layerSize != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            return false;
        KeepToChanged(changed);
        pendingBase = stageBase = Base.Layer;
        inParts = changedArea != null;
        FramesOverLayer++;
        return true;
    }

    public void DrawWithin(RectF? changed)
    {
        if (!drawing || LayersOff)
            return;
        KeepToChanged(changed);
        inParts = changedArea != null;
    }

    public bool DrawsInParts => drawing && inParts;

    /// <summary>
    /// Frames with an opaque picture on top large enough to cover part of them, so the layer's copy and
    /// the rectangles drawn before it could be left out there (a frame over a clear may have had none).
    /// </summary>
    public int FramesCovered { get; private set; }

    private int coveredFrame = -1;

    /// <summary>Frames drawn in parts, one rectangle after another.</summary>
    public int FramesInParts { get; private set; }

    private int partFrame = -1;

    public void DrawPart(RectF part)
    {
        if (!drawing || !inParts)
            return;
        if (partFrame != FramesShown)
        {
            partFrame = FramesShown;
            FramesInParts++;
        }
        var (x, y, w, h) = WindowPixels(part);
        if (!inLayer)
            changedArea = (x, y, w, h);
        Raylib.BeginScissorMode(x, y, w, h);
        pendingBase = stageBase;
        PutPendingBase();
    }

    // Where the window still holds the last frame, only the part that changed is drawn again; now and
    // then the whole window is, so nothing could stay wrong for long.
    private void KeepToChanged(RectF? changed)
    {
        if (KeepsBackBuffer && changed is RectF area && !stale && sinceWhole.Elapsed < WholeEvery
            && drawnSize == (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            changedArea = WindowPixels(area);
            var (x, y, w, h) = changedArea.Value;
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }

    // The window pixels that hold a virtual rectangle, rounded outwards and kept inside the window.
    private (int X, int Y, int Width, int Height) WindowPixels(RectF rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return (0, 0, 0, 0);
        var topLeft = Letterbox.VirtualToWindow(new Vector2(rect.X, rect.Y));
        var bottomRight = Letterbox.VirtualToWindow(new Vector2(rect.Right, rect.Bottom));
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int left = Math.Clamp((int)MathF.Floor(topLeft.X), 0, w), top = Math.Clamp((int)MathF.Floor(topLeft.Y), 0, h);
        int right = Math.Clamp((int)MathF.Ceiling(bottomRight.X), 0, w), bottom = Math.Clamp((int)MathF.Ceiling(bottomRight.Y), 0, h);
        return (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private void PutPendingBase()
    {
        var put = pendingBase;
        pendingBase = Base.None;
        if (put == Base.Clear)
        {
            Raylib.ClearBackground(ToRl(lastClear));
        }
        else if (put == Base.Layer)
        {
            Raylib.EndMode2D();
            CopyLayer();
        }
    }

    private enum Base
    {
        None,
        Clear,
        Layer,
    }

    private static bool SoftwareRasteriser()
    {
        try
        {
            var text = System.Runtime.InteropServices.Marshal.PtrToStringUTF8(GlGetString(0x1F01));
            return text != null && (text.Contains("llvmpipe", StringComparison.Ordinal) || text.Contains("softpipe", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern nint GlGetString(uint name);

    // The layer replaces the window's pixels one for one: a texture the window's size, drawn unscaled
    // with blending off (its alpha, which blending left below one, must not mix in the clear colour).
    // A render texture's rows are upside down, hence the negative height.
    private void CopyLayer()
    {
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        if (covered is { } hole)
        {
            // Round a picture that will cover the middle.
            Span<RectF> bands = stackalloc RectF[4];
            int n = Around(new RectF(0, 0, layerSize.Width, layerSize.Height), new RectF(hole.X, hole.Y, hole.Width, hole.Height), bands);
            foreach (var band in bands[..n])
                CopyLayerBand(band);
        }
        else
        {
            Raylib.DrawTextureRec(layer.Texture, new Rectangle(0, 0, layerSize.Width, -layerSize.Height), Vector2.Zero, RlColor.White);
        }
        Raylib.EndBlendMode();
        Raylib.BeginMode2D(camera);
    }

    // Window pixels of the layer into the same place; the texture's rows run bottom up.
    private void CopyLayerBand(RectF band) =>
        Raylib.DrawTexturePro(layer.Texture, new Rectangle(band.X, layerSize.Height - band.Bottom, band.Width, -band.Height), ToRl(band), Vector2.Zero, 0f, RlColor.White);

    /// <summary>
    /// The parts of <paramref name="outer"/> outside <paramref name="hole"/>, as up to four bands (above,
    /// below, then to both sides between them) written to <paramref name="bands"/>; returns how many.
    /// </summary>
    private static int Around(RectF outer, RectF hole, Span<RectF> bands)
    {
        float top = Within(hole.Y, outer.Y, outer.Bottom), bottom = Within(hole.Bottom, top, outer.Bottom);
        float left = Within(hole.X, outer.X, outer.Right), right = Within(hole.Right, left, outer.Right);
        int n = Add(bands, 0, outer.X, outer.Y, outer.Right, top);
        n = Add(bands, n, outer.X, bottom, outer.Right, outer.Bottom);
        n = Add(bands, n, outer.X, top, left, bottom);
        return Add(bands, n, right, top, outer.Right, bottom);

        static int Add(Span<RectF> bands, int n, float x0, float y0, float x1, float y1)
        {
            if (x1 > x0 && y1 > y0)
                bands[n++] = new RectF(x0, y0, x1 - x0, y1 - y0);
            return n;
        }

        // A clamp that never throws: an empty outer rectangle leaves no band.
        static float Within(float value, float low, float high) => MathF.Min(MathF.Max(value, low), high);
    }

    public void DrawTexture(TextureInfo texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        PutPendingBase();
        if (!textures.TryGetValue(texture.Id, out var picture))
            return;
        var t = picture.Page >= 0 ? atlas.Texture(picture.Page) : picture.Own;
        // A packed picture's source rectangle moves to where it sits on its page (a negative size still mirrors).
        var from = new Rectangle(source.X + picture.X, source.Y + picture.Y, source.Width, source.Height);
        // raylib places dest's corner at the rotation origin; ours puts it at the unrotated corner.
        var target = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(t, from, target, origin, rotationDegrees, ToRl(tint));
    }

    public void DrawRect(RectF rect, Color color)
    {
        PutPendingBase();
        var c = ToRl(color);
        var hole = coveredVirtual;
        if (covered is null || rect.Right <= hole.X || hole.Right <= rect.X || rect.Bottom <= hole.Y || hole.Bottom <= rect.Y)
        {
            Raylib.DrawRectangleRec(ToRl(rect), c);
            return;
        }
        // A rectangle under a picture about to cover its middle (a dimmer under a dialog's card) is drawn round it.
        Span<RectF> bands = stackalloc RectF[4];
        int n = Around(rect, hole, bands);
        foreach (var band in bands[..n])
            Raylib.DrawRectangleRec(ToRl(band), c);
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> corners, Color color)
    {
        PutPendingBase();
        var c = ToRl(color);
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            Vector2 a = corners[i], b = corners[i + 1], d = corners[i + 2];
            // raylib culls back faces: it wants the corners counter-clockwise as seen on the screen,
            // which with y growing downwards is a negative cross product.
            float cross = ((b.X - a.X) * (d.Y - a.Y)) - ((b.Y - a.Y) * (d.X - a.X));
            if (cross == 0f)
                continue;
            if (cross > 0f)
                (b, d) = (d, b);
            Raylib.DrawTriangle(a, b, d, c);
        }
    }

    public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        PutPendingBase();
        if (points.Length < 2 || width <= 0)
            return;
        var c = ToRl(color);
        float half = width / 2f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var along = b - a;
            float length = along.Length();
            if (length < 1e-4f)
                continue;
            // Each segment runs on by half the width at both ends, so square corners close without notches.
            var step = along / length * half;
            Raylib.DrawLineEx(a - step, b + step, width, c);
        }
    }

    public void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color)
    {
        PutPendingBase();
        if (text.Length == 0)
            return;
        Raylib.DrawTextEx(FontOf(font), text, position, size, spacing, ToRl(color));
    }

    public void PushClip(RectF rect)
    {
        PutPendingBase();
        if (clips.TryPeek(out var outer))
        {
            float x = MathF.Max(rect.X, outer.X), y = MathF.Max(rect.Y, outer.Y);
            rect = new RectF(x, y, MathF.Max(0, MathF.Min(rect.Right, outer.Right) - x), MathF.Max(0, MathF.Min(rect.Bottom, outer.Bottom) - y));
        }
        clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (!clips.TryPop(out _))
            return;
        if (clips.TryPeek(out var outer))
            ApplyClip(outer);
        else if (changedArea is { } area)
            Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        else
            Raylib.EndScissorMode();
    }

    // The scissor box is in window pixels, so the virtual rectangle goes through the letterbox; in a
    // frame drawn only where it changed, it stays inside that part.
    private void ApplyClip(RectF rect)
    {
        var topLeft = Letterbox.VirtualToWindow(new Vector2(rect.X, rect.Y));
        var bottomRight = Letterbox.VirtualToWindow(new Vector2(rect.Right, rect.Bottom));
        int x = (int)MathF.Round(topLeft.X), y = (int)MathF.Round(topLeft.Y);
        int right = (int)MathF.Round(bottomRight.X), bottom = (int)MathF.Round(bottomRight.Y);
        if (changedArea is { } area)
        {
            (x, y) = (Math.Max(x, area.X), Math.Max(y, area.Y));
            (right, bottom) = (Math.Min(right, area.X + area.Width), Math.Min(bottom, area.Y + area.Height));
        }
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    public void EndFrame()
    {
        if (!drawing)
            return;
        PutPendingBase();
        if (clips.Count > 0 || changedArea != null)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
        if (changedArea == null)
            sinceWhole.Restart();
        changedArea = null;
        covered = null;
        Raylib.EndMode2D();
        drawing = false;
        DrawBars();
        foreach (var path in PendingScreenshots)
            SaveFrame(path);
        PendingScreenshots.Clear();
        if (FramesShown == 0)
            StartTimeline.Mark("first frame swapped in");
        Raylib.EndDrawing();
        Presented = true;
        FramesShown++;
        if (FramesShown == 1)
        {
            LogFirstFrame();
            Prefetch?.Release();
        }
        stale = false;
        drawnSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        sinceDrawn.Restart();
    }

    // How long the player waited for a picture, from the process's start (the window bench reads it).
    private static void LogFirstFrame()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var waited = DateTime.Now - self.StartTime;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame shown {waited.TotalMilliseconds:0} ms after the process started"));
        StartTimeline.Write(waited);
    }

    /// <summary>Shows a frame when the game drew none (this also polls input and paces the loop).</summary>
    public void Present()
    {
        BeginFrame(lastClear);
        EndFrame();
    }

    private void DrawBars()
    {
        var view = Letterbox.Viewport;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Whole pixels, rounded outwards from the frame, so no game pixel shows beside a bar.
        int left = (int)MathF.Floor(view.X), top = (int)MathF.Floor(view.Y);
        int right = (int)MathF.Ceiling(view.Right), bottom = (int)MathF.Ceiling(view.Bottom);
        if (left > 0)
            Raylib.DrawRectangle(0, 0, left, h, BarColor);
        if (right < w)
            Raylib.DrawRectangle(right, 0, w - right, h, BarColor);
        if (top > 0)
            Raylib.DrawRectangle(0, 0, w, top, BarColor);
        if (bottom < h)
            Raylib.DrawRectangle(0, bottom, w, h - bottom, BarColor);
    }

    // The frame as the game drew it, at the virtual size whatever the window's size (or the whole window).
    private void SaveFrame(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        if (!ScreenshotWholeWindow)
        {
            var view = Letterbox.Viewport;
            Raylib.ImageCrop(ref image, new Rectangle(MathF.Round(view.X), MathF.Round(view.Y), MathF.Round(view.Width), MathF.Round(view.Height)));
            if (image.Width != virtualWidth || image.Height != virtualHeight)
                Raylib.ImageResize(ref image, virtualWidth, virtualHeight);
        }
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path))
                Log.Info($"screenshot saved: {LogText.Escape(path)}");
            else
                Log.Error($"screenshot cannot be written: {LogText.Escape(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot cannot be written: {LogText.Escape(path)}: {LogText.Escape(e.Message)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // A render texture with a colour buffer only: raylib's own adds a depth buffer of the window's
    // size (2 MiB at 540 x 960 in llvmpipe's host memory) that 2D drawing never tests against.
    // raylib's unloading finds no depth attachment and deletes the rest as usual.
    private static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return default;
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (colour == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }
        return target;
    }

    /// <summary>
    /// A loaded picture: on an atlas page at (X, Y), or in a texture of its own (Page -1), with the
    /// rectangle of it that is opaque throughout (in its own pixels), if any.
    /// </summary>
    private readonly record struct Picture(Texture2D Own, int Page, float X, float Y, (int Left, int Top, int Right, int Bottom)? Core);

    // Pictures smaller than this are never large enough to hide much.
    private const int MinCoreSide = 16;

    /// <summary>
    /// The picture's opaque middle: its edges peeled off while a row or column along them holds a
    /// pixel that is not opaque (rounded corners, a soft rim), then kept only if all inside is opaque.
    /// Null when none is left or the middle has a hole. Reads an RGBA picture once at load.
    /// </summary>
    private static unsafe (int Left, int Top, int Right, int Bottom)? OpaqueCore(Raylib_cs.Image image)
    {
        int w = image.Width, h = image.Height;
        if (w < MinCoreSide || h < MinCoreSide || image.Data == null)
            return null;
        var alpha = new ReadOnlySpan<uint>(image.Data, w * h);
        int left = 0, top = 0, right = w, bottom = h;
        bool peeled = true;
        while (peeled && right - left >= MinCoreSide && bottom - top >= MinCoreSide)
        {
            peeled = false;
            if (!Opaque(alpha, w, left, right, top, top + 1))
                (top, peeled) = (top + 1, true);
            if (!Opaque(alpha, w, left, right, bottom - 1, bottom))
                (bottom, peeled) = (bottom - 1, true);
            if (!Opaque(alpha, w, left, left + 1, top, bottom))
                (left, peeled) = (left + 1, true);
            if (!Opaque(alpha, w, right - 1, right, top, bottom))
                (right, peeled) = (right - 1, true);
        }
        if (peeled || !Opaque(alpha, w, left, right, top, bottom))
            return null;
        return (left, top, right, bottom);
    }

    // Whether every pixel of the rectangle has alpha 255 (the high byte of each little-endian RGBA pixel).
    private static bool Opaque(ReadOnlySpan<uint> pixels, int width, int left, int right, int top, int bottom)
    {
        for (int y = top; y < bottom; y++)
        {
            foreach (uint pixel in pixels.Slice((y * width) + left, right - left))
            {
                if (pixel < 0xFF000000u)
                    return false;
            }
        }
        return true;
    }

    public bool IsOpaque(TextureInfo texture, RectF source)
    {
        if (!textures.TryGetValue(texture.Id, out var picture) || picture.Core is not { } core)
            return false;
        // Filtering reads up to a texel past the part's edges.
        float x = MathF.Min(source.X, source.Right), y = MathF.Min(source.Y, source.Bottom);
        return MathF.Floor(x) - 1 >= core.Left && MathF.Floor(y) - 1 >= core.Top
            && MathF.Ceiling(x + MathF.Abs(source.Width)) + 1 <= core.Right && MathF.Ceiling(y + MathF.Abs(source.Height)) + 1 <= core.Bottom;
    }

    public void WillCover(RectF? area)
    {
        covered = null;
        if (area is not RectF rect || !drawing)
            return;
        // Whole window pixels inside the picture, less one round it: the pixels on its edge are
        // drawn or not by the rasteriser's rounding, so those are drawn under it as usual.
        var topLeft = Letterbox.VirtualToWindow(new Vector2(rect.X, rect.Y));
        var bottomRight = Letterbox.VirtualToWindow(new Vector2(rect.Right, rect.Bottom));
        int left = (int)MathF.Ceiling(topLeft.X) + 1, top = (int)MathF.Ceiling(topLeft.Y) + 1;
        int right = (int)MathF.Floor(bottomRight.X) - 1, bottom = (int)MathF.Floor(bottomRight.Y) - 1;
        if (right - left <= 0 || bottom - top <= 0)
            return;
        covered = (left, top, right - left, bottom - top);
        if (coveredFrame != FramesShown)
        {
            coveredFrame = FramesShown;
            FramesCovered++;
        }
        var from = Letterbox.WindowToVirtual(new Vector2(left, top));
        var to = Letterbox.WindowToVirtual(new Vector2(right, bottom));
        coveredVirtual = new RectF(from.X, from.Y, to.X - from.X, to.Y - from.Y);
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        Prefetch?.Release();
        foreach (var t in textures.Values)
        {
            if (t.Page < 0)
                Raylib.UnloadTexture(t.Own);
        }
        textures.Clear();
        atlas.Dispose();
        if (layer.Id != 0)
            Raylib.UnloadRenderTexture(layer);
        layer = default;
        for (int i = 1; i < fonts.Count; i++)
            Raylib.UnloadFont(fonts[i]);
        fonts.RemoveRange(1, fonts.Count - 1);
    }
}
