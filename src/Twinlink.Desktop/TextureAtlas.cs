using Raylib_cs;

namespace Twinlink.Desktop;

/// <summary>
/// Packs small pictures into a few large textures. Each change of texture ends raylib's batch and
/// costs a draw call, which on a software renderer is what a board of tiles pays for most (about
/// 0.1 ms each under llvmpipe); pictures on one page draw in one call. A picture goes to its page's
/// texture as it is added, and no copy of it stays in memory; a page is as tall as its pictures need
/// (in steps of 16 rows), and grows by copying its rows into a taller texture inside the driver,
/// which happens a few times at most. No mipmaps: on llvmpipe trilinear filtering costs a quarter
/// more per pixel than bilinear, and tiles at the board's scale (about 0.6) look as smooth, if
/// anything crisper, without them.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;

    /// <summary>Pictures up to this size are packed; bigger ones keep a texture of their own.</summary>
    public const int MaxPicture = 512;

    // The height a page starts at (room for a shelf of icons), and the rows it grows by:
    // as tall as its pictures need, not the next power of two (a 2048 x 1024 page is 8 MiB).
    private const int MinPageHeight = 128;
    private const int HeightStep = 16;

    // Edge pixels repeated around each picture, so filtering at its edge never picks up a neighbour.
    private const int Gutter = 2;

    private readonly List<Page> pages = [];

    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // Raylib-cs binds rlBlitFramebuffer without its arguments; this is raylib's own signature.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth,
        int dstHeight, int bufferMask);

    /// <summary>Places a picture (RGBA8) on a page and sends it there; false when it is too big to pack.</summary>
    public bool TryAdd(Image image, out int page, out Rectangle place)
    {
        page = -1;
        place = default;
        if (image.Width > MaxPicture || image.Height > MaxPicture)
            return false;
        for (int i = 0; i < pages.Count && page < 0; i++)
        {
            if (pages[i].TryPlace(image.Width + (2 * Gutter), image.Height + (2 * Gutter), out int x, out int y))
                (page, place) = (i, new Rectangle(x + Gutter, y + Gutter, image.Width, image.Height));
        }
        if (page < 0)
        {
            pages.Add(new Page());
            pages[^1].TryPlace(image.Width + (2 * Gutter), image.Height + (2 * Gutter), out int x, out int y);
            (page, place) = (pages.Count - 1, new Rectangle(x + Gutter, y + Gutter, image.Width, image.Height));
        }
        pages[page].Copy(image, (int)place.X, (int)place.Y);
        return true;
    }

    /// <summary>The GPU texture of a page.</summary>
    public Texture2D Texture(int page) => pages[page].Texture;

    /// <summary>The pixels all pages hold, for the log.</summary>
    public long Pixels => pages.Sum(p => (long)p.Texture.Width * p.Texture.Height);

    public void Dispose()
    {
        foreach (var p in pages)
            p.Dispose();
        pages.Clear();
    }

    private sealed class Page : IDisposable
    {
        private int shelfX;
        private int shelfY;
        private int shelfHeight;

        public Texture2D Texture { get; private set; }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            if (shelfX + w > PageSize)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }
            (x, y) = (shelfX, shelfY);
            if (shelfY + h > PageSize || w > PageSize)
                return false;
            shelfX += w;
            shelfHeight = Math.Max(shelfHeight, h);
            return true;
        }

        // Sends the picture, its outer rows and columns repeated into the gutter around it, to its place.
        public void Copy(Image source, int left, int top)
        {
            int w = source.Width, h = source.Height;
            int outW = w + (2 * Gutter), outH = h + (2 * Gutter);
            EnsureHeight(top - Gutter + outH);
            var from = (uint*)source.Data;
            var block = new uint[outW * outH];
            for (int row = 0; row < outH; row++)
            {
                int sy = Math.Clamp(row - Gutter, 0, h - 1);
                for (int col = 0; col < outW; col++)
                    block[(row * outW) + col] = from[(sy * w) + Math.Clamp(col - Gutter, 0, w - 1)];
            }
            Raylib.UpdateTextureRec(Texture, new Rectangle(left - Gutter, top - Gutter, outW, outH), block);
        }

        // A taller texture takes the old one's rows and replaces it. It is made without pixels (nothing
        // is drawn from a page where no picture was sent, so no blank page picture is made and sent),
        // and the rows go across inside the driver (a framebuffer blit), so no copy of the page passes
        // through our memory: read back, each growth cost a page-sized buffer that stayed in the heap
        // once freed. Pictures are loaded by the game's update, never inside a clipped draw, so no
        // scissor cuts the blit.
        private void EnsureHeight(int needed)
        {
            if (Texture.Id != 0 && Texture.Height >= needed)
                return;
            int height = Math.Min(PageSize, Math.Max(MinPageHeight, RoundUp(needed, HeightStep)));
            uint id = Rlgl.LoadTexture(null, PageSize, height, PixelFormat.UncompressedR8G8B8A8, 1);
            var grown = new Texture2D { Id = id, Width = PageSize, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (Texture.Id != 0)
            {
                // Pictures drawn this frame from the old texture go out before it does.
                Rlgl.DrawRenderBatchActive();
                CopyRows(Texture, grown, Texture.Height);
                Raylib.UnloadTexture(Texture);
            }
            Raylib.SetTextureFilter(grown, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(grown, TextureWrap.Clamp);
            Texture = grown;
        }

        private static void CopyRows(Texture2D from, Texture2D to, int rows)
        {
            uint active = Rlgl.GetActiveFramebuffer();
            uint read = Rlgl.LoadFramebuffer();
            uint draw = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(read, from.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(draw, to.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.BindFramebuffer(GlReadFramebuffer, read);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, draw);
            BlitFramebuffer(0, 0, PageSize, rows, 0, 0, PageSize, rows, GlColorBufferBit);
            // Unloading binds the default framebuffer; whatever was drawn into goes back after.
            Rlgl.UnloadFramebuffer(read);
            Rlgl.UnloadFramebuffer(draw);
            Rlgl.BindFramebuffer(GlFramebuffer, active);
        }

        private static int RoundUp(int value, int step) => (value + step - 1) / step * step;

        public void Dispose()
        {
            if (Texture.Id != 0)
                Raylib.UnloadTexture(Texture);
        }
    }
}
