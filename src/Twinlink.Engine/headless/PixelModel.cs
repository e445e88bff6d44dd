using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A coarse stand-in for a window's pixels, for tests of drawing only where a frame changed: the
/// virtual screen in cells of <see cref="CellSize"/> pixels, each holding a value that every call
/// covering the cell's centre mixes its own into, in order (so two calls drawn the other way round
/// leave another value). Like a software rasteriser's back buffer the window keeps its cells from one
/// frame to the next; a kept layer holds cells of its own, copied in where a frame says.
/// </summary>
internal sealed class PixelModel
{
    public const int CellSize = 4;

    private readonly int columns;
    private readonly int rows;
    private readonly Stack<RectF> clips = new();
    private ulong[] target;
    private RectF? scissor;

    public PixelModel(int width, int height)
    {
        columns = width / CellSize;
        rows = height / CellSize;
        Window = new ulong[columns * rows];
        Layer = new ulong[columns * rows];
        target = Window;
    }

    /// <summary>The window's cells, row by row.</summary>
    public ulong[] Window { get; }

    public ulong[] Layer { get; }

    /// <summary>From here calls go to the window (or the layer), kept inside <paramref name="area"/> (null: anywhere).</summary>
    public void Target(bool layer, RectF? area)
    {
        target = layer ? Layer : Window;
        scissor = area;
        clips.Clear();
    }

    public void Clear(Color color) => Fill(_ => Mix(0, (ulong)color.GetHashCode()));

    /// <summary>The layer's cells into the window, inside the current area.</summary>
    public void CopyLayer() => Fill(i => Layer[i]);

    public void PushClip(RectF rect)
    {
        if (clips.TryPeek(out var outer))
        {
            float x = MathF.Max(rect.X, outer.X), y = MathF.Max(rect.Y, outer.Y);
            rect = new RectF(x, y, MathF.Max(0, MathF.Min(rect.Right, outer.Right) - x), MathF.Max(0, MathF.Min(rect.Bottom, outer.Bottom) - y));
        }
        clips.Push(rect);
    }

    public void PopClip() => clips.TryPop(out _);

    /// <summary>A call covering <paramref name="box"/> (its true extent, no margin), known by <paramref name="key"/>.</summary>
    public void Paint(RectF box, ulong key)
    {
        int c0 = Math.Max(0, (int)MathF.Floor(box.X / CellSize)), c1 = Math.Min(columns - 1, (int)MathF.Ceiling(box.Right / CellSize));
        int r0 = Math.Max(0, (int)MathF.Floor(box.Y / CellSize)), r1 = Math.Min(rows - 1, (int)MathF.Ceiling(box.Bottom / CellSize));
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                var centre = Centre(c, r);
                if (Inside(box, centre) && Drawable(centre))
                    target[(r * columns) + c] = Mix(target[(r * columns) + c], key);
            }
        }
    }

    private void Fill(Func<int, ulong> value)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                if (Drawable(Centre(c, r)))
                    target[(r * columns) + c] = value((r * columns) + c);
            }
        }
    }

    private bool Drawable(Vector2 p) =>
        (scissor is not { } s || Inside(s, p)) && (!clips.TryPeek(out var clip) || Inside(clip, p));

    private static Vector2 Centre(int c, int r) => new((c + 0.5f) * CellSize, (r + 0.5f) * CellSize);

    private static bool Inside(RectF r, Vector2 p) => p.X >= r.X && p.X < r.Right && p.Y >= r.Y && p.Y < r.Bottom;

    private static ulong Mix(ulong under, ulong key) => ((under ^ key) * 0x100000001B3UL) + 0x9E3779B97F4A7C15UL;
}
