using Raylib_cs;

namespace Twinlink.Desktop;

/// <summary>
/// Packs small pictures into a few large textures. Each change of texture ends raylib's batch and
/// costs a draw call, which on a software renderer is what a board of tiles pays for most (about
/// 0.1 ms each under llvmpipe); pictures on one page draw in one call. Pages are kept in memory and
/// sent to the GPU again when pictures were added since the last frame. No mipmaps: on llvmpipe
/// trilinear filtering costs a quarter more per pixel than bilinear, and tiles at the board's scale
/// (about 0.6) look as smooth, if anything crisper, without them.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;

    /// <summary>Pictures up to this size are packed; bigger ones keep a texture of their own.</summary>
    public const int MaxPicture = 512;

    // Edge pixels repeated around each picture, so filtering at its edge never picks up a neighbour.
    private const int Gutter = 2;

    private readonly List<Page> pages = [];

    /// <summary>Places a picture (RGBA8) on a page; false when it is too big to pack.</summary>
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

    /// <summary>The GPU texture of a page, sent again first if pictures were added to it.</summary>
    public Texture2D Texture(int page) => pages[page].Upload();

    /// <summary>Sends every changed page to the GPU (before a frame's drawing starts).</summary>
    public void UploadChanged()
    {
        foreach (var p in pages)
            p.Upload();
    }

    public void Dispose()
    {
        foreach (var p in pages)
            p.Dispose();
        pages.Clear();
    }

    private sealed class Page : IDisposable
    {
        private Image image = Raylib.GenImageColor(PageSize, PageSize, new Color(0, 0, 0, 0));
        private Texture2D texture;
        private bool dirty = true;
        private int shelfX;
        private int shelfY;
        private int shelfHeight;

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

        // Copies the picture in, then repeats its outer rows and columns into the gutter around it.
        public void Copy(Image source, int left, int top)
        {
            var to = (uint*)image.Data;
            var from = (uint*)source.Data;
            int w = source.Width, h = source.Height;
            for (int row = -Gutter; row < h + Gutter; row++)
            {
                int sy = Math.Clamp(row, 0, h - 1);
                for (int col = -Gutter; col < w + Gutter; col++)
                {
                    int sx = Math.Clamp(col, 0, w - 1);
                    to[((top + row) * PageSize) + left + col] = from[(sy * w) + sx];
                }
            }
            dirty = true;
        }

        public Texture2D Upload()
        {
            if (!dirty)
                return texture;
            if (texture.Id != 0)
                Raylib.UnloadTexture(texture);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            dirty = false;
            return texture;
        }

        public void Dispose()
        {
            if (texture.Id != 0)
                Raylib.UnloadTexture(texture);
            Raylib.UnloadImage(image);
        }
    }
}
