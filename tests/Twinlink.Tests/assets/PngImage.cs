using System.Buffers.Binary;
using System.IO.Compression;

namespace Twinlink.Tests.Assets;

/// <summary>
/// A small PNG reader for 8-bit RGB/RGBA, non-interlaced files: enough to check that the game's
/// pictures and the window's screenshots really decode and to look at their pixels.
/// </summary>
sealed class PngImage
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, 4 bytes per pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    private PngImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public byte Alpha(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    /// <summary>How many pixels' colours differ from <paramref name="other"/>'s, an image of the same size.</summary>
    public int DifferingPixels(PngImage other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int differing = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (this[x, y] != other[x, y])
                    differing++;
            }
        }
        return differing;
    }

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException(path + ": not a PNG");
        int width = 0, height = 0, colourType = -1, bitDepth = 0, interlace = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        for (int at = 8; at + 12 <= file.Length && !ended;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException(path + ": chunk runs past the end");
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colourType = data[9];
                    interlace = data[12];
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        if (!ended) throw new InvalidDataException(path + ": no IEND chunk");
        if (bitDepth != 8 || interlace != 0 || (colourType != 6 && colourType != 2))
            throw new InvalidDataException($"{path}: unsupported PNG (depth {bitDepth}, colour type {colourType}, interlace {interlace})");
        int channels = colourType == 6 ? 4 : 3;

        int stride = width * channels;
        byte[] raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException(path + ": image data ends early");
                read += n;
            }
        }

        byte[] rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: bad filter {filter} in row {y}"),
                };
                row[i] = (byte)(src[i] + predicted);
            }
        }

        byte[] rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
