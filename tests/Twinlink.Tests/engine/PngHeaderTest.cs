/*
 * Checks that PngHeader refuses an oversized picture from its first 24 bytes, and that Resources
 * acts on the refusal. Header builds those bytes for the tests, with no pixel data behind them.
 * The refusal tests pass them straight to PngHeader, while the last test writes them to a
 * temporary folder and loads them through a HeadlessHost rooted there.
 */
using System.Buffers.Binary;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

/// <summary>A picture's declared size is checked from its header before anything decodes it.</summary>
[Collection("Singletons")]
public sealed class PngHeaderTest
{
    /// <summary>The first 24 bytes of a PNG declaring <paramref name="width"/> x <paramref name="height"/> (nothing after).</summary>
    internal static byte[] Header(uint width, uint height, string chunk = "IHDR")
    {
        // PNG layout: 8 signature bytes, the chunk length (13 for IHDR) at 8, its four-letter type
        // at 12, then width at 16 and height at 20, all big-endian.
        var bytes = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        System.Text.Encoding.ASCII.GetBytes(chunk).CopyTo(bytes, 12);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// The limit holds for each side, not the area: 4097 x 1 is refused and 4096 x 4096 passes.
    /// 0xFFFFFFFF has to be read as unsigned, since as an int it would be -1 and slip under the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(16000u, 16000u, "declares 16000 x 16000 pixels, more than 4096 x 4096")]
    [InlineData(4097u, 1u, "declares 4097 x 1 pixels, more than 4096 x 4096")]
    [InlineData(1u, 0xFFFFFFFFu, "declares 1 x 4294967295 pixels, more than 4096 x 4096")]
    [InlineData(4096u, 4096u, null)]
    [InlineData(64u, 32u, null)]
    public void A_declared_size_above_4096_on_a_side_is_refused(uint width, uint height, string? refusal)
    {
        Assert.Equal(refusal, PngHeader.Refusal(Header(width, height)));
    }

    [Fact]
    public void Bytes_that_are_not_a_png_header_are_left_to_the_decoder()
    {
        // Null means no objection, not a valid picture. In turn: one byte too short, a wrong chunk
        // type, and a wrong signature on input that is long enough.
        Assert.Null(PngHeader.Refusal(Header(16000, 16000)[..23]));
        Assert.Null(PngHeader.Refusal(Header(16000, 16000, chunk: "IDAT")));
        Assert.Null(PngHeader.Refusal("not a png at all, long enough"u8));
        Assert.False(PngHeader.TryReadSize("GIF89a............................"u8, out _, out _));
    }

    [Fact]
    public void A_picture_declaring_a_huge_size_is_not_loaded_and_logged_once()
    {
        var root = Directory.CreateTempSubdirectory("twinlink-png-");
        try
        {
            File.WriteAllBytes(Path.Combine(root.FullName, "huge.png"), Header(16000, 16000));
            AssetFiles.Png(Path.Combine(root.FullName, "small.png"), 64, 32);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new HeadlessHost(root.FullName);

            Assert.Null(Resources.LoadSprite("huge"));
            Assert.Null(Resources.LoadSprite("huge"));
            Assert.NotNull(Resources.LoadSprite("small"));

            // Single covers the whole log: the second load of "huge" must add no line, nor may
            // loading "small".
            var line = Assert.Single(host.LogLines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("huge.png' not loaded: it declares 16000 x 16000 pixels", line.Message);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
