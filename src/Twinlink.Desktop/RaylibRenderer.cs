using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;
using RlColor = Raylib_cs.Color;
using Color = Twinlink.Engine.Color;
using Font = Raylib_cs.Font;

namespace Twinlink.Desktop;

/// <summary>
/// Draws the game straight into the window through a 2D camera that scales the virtual frame to fit,
/// then covers what lies outside it with the letterbox bars. No intermediate render texture: under
/// Xvfb the GPU is a CPU rasteriser (llvmpipe), where a full-window copy each frame costs about as
/// much again as an idle window.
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

    // Without a compositor the window can lose its picture when uncovered, and raylib does not say
    // so; a frame that repeats is still drawn for real this often.
    private static readonly TimeSpan RefreshEvery = TimeSpan.FromSeconds(0.5);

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
    /// buffer swap, which is most of a frame's cost on a software renderer) and only read input.
    /// </summary>
    public bool RepeatPreviousFrame()
    {
        if (stale || drawing || PendingScreenshots.Count > 0 || sinceDrawn.Elapsed >= RefreshEvery
            || drawnSize != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            return false;
        }
        Raylib.PollInputEvents();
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
        var info = LoadTextureUncached(path);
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
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"picture cannot be read: {LogText.Escape(path)}");
            return TextureInfo.None;
        }
        int width = image.Width, height = image.Height;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Picture picture;
        if (atlas.TryAdd(image, out int page, out var place))
        {
            picture = new Picture(default, page, place.X, place.Y);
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
            picture = new Picture(texture, -1, 0, 0);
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
        int[] points = [.. codepoints.Distinct().Order()];
        var font = Raylib.LoadFontEx(path, baseSize, points, points.Length);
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
        atlas.UploadChanged();
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), virtualWidth, virtualHeight);
        Raylib.BeginDrawing();
        // Clearing is nearly free even on a CPU rasteriser; the bars are drawn over it at the end.
        Raylib.ClearBackground(ToRl(clear));
        var camera = new Camera2D(new Vector2(Letterbox.OffsetX, Letterbox.OffsetY), Vector2.Zero, 0f, Letterbox.Scale);
        Raylib.BeginMode2D(camera);
        drawing = true;
    }

    public void DrawTexture(TextureInfo texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (!textures.TryGetValue(texture.Id, out var picture))
            return;
        var t = picture.Page >= 0 ? atlas.Texture(picture.Page) : picture.Own;
        // A packed picture's source rectangle moves to where it sits on its page (a negative size still mirrors).
        var from = new Rectangle(source.X + picture.X, source.Y + picture.Y, source.Width, source.Height);
        // raylib places dest's corner at the rotation origin; ours puts it at the unrotated corner.
        var target = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(t, from, target, origin, rotationDegrees, ToRl(tint));
    }

    public void DrawRect(RectF rect, Color color) => Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));

    public void DrawTriangles(ReadOnlySpan<Vector2> corners, Color color)
    {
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
        if (text.Length == 0)
            return;
        Raylib.DrawTextEx(FontOf(font), text, position, size, spacing, ToRl(color));
    }

    public void PushClip(RectF rect)
    {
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
        else
            Raylib.EndScissorMode();
    }

    // The scissor box is in window pixels, so the virtual rectangle goes through the letterbox.
    private void ApplyClip(RectF rect)
    {
        var topLeft = Letterbox.VirtualToWindow(new Vector2(rect.X, rect.Y));
        var bottomRight = Letterbox.VirtualToWindow(new Vector2(rect.Right, rect.Bottom));
        int x = (int)MathF.Round(topLeft.X), y = (int)MathF.Round(topLeft.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Round(bottomRight.X) - x), Math.Max(0, (int)MathF.Round(bottomRight.Y) - y));
    }

    public void EndFrame()
    {
        if (!drawing)
            return;
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
        Raylib.EndMode2D();
        drawing = false;
        DrawBars();
        foreach (var path in PendingScreenshots)
            SaveFrame(path);
        PendingScreenshots.Clear();
        Raylib.EndDrawing();
        Presented = true;
        FramesShown++;
        stale = false;
        drawnSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        sinceDrawn.Restart();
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

    /// <summary>A loaded picture: on an atlas page at (X, Y), or in a texture of its own (Page -1).</summary>
    private readonly record struct Picture(Texture2D Own, int Page, float X, float Y);

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t.Page < 0)
                Raylib.UnloadTexture(t.Own);
        }
        textures.Clear();
        atlas.Dispose();
        for (int i = 1; i < fonts.Count; i++)
            Raylib.UnloadFont(fonts[i]);
        fonts.RemoveRange(1, fonts.Count - 1);
    }
}
