using System.Buffers.Binary;

namespace Twinlink.Engine;

/// <summary>
/// The size a PNG file declares in its header, read before anything decodes it: a small file can
/// declare a huge picture (16000 x 16000 pixels cost 1 GB once decoded), so pictures above
/// <see cref="MaxSide"/> on a side are refused unread.
/// </summary>
public static class PngHeader
{
    public const int MaxSide = 4096;

    /// <summary>Bytes needed: the signature, then the IHDR chunk's length, type, width and height.</summary>
    public const int Length = 24;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The declared width and height; false when the bytes do not start a PNG with its IHDR chunk.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> header, out long width, out long height)
    {
        width = height = 0;
        if (header.Length < Length || !header[..8].SequenceEqual(Signature) || !header[12..16].SequenceEqual("IHDR"u8))
            return false;
        width = BinaryPrimitives.ReadUInt32BigEndian(header[16..20]);
        height = BinaryPrimitives.ReadUInt32BigEndian(header[20..24]);
        return true;
    }

    /// <summary>Why a picture of this header must not be decoded, or null when it may (not a PNG is the decoder's to judge).</summary>
    public static string? Refusal(ReadOnlySpan<byte> header)
    {
        if (!TryReadSize(header, out var width, out var height))
            return null;
        if (width > MaxSide || height > MaxSide)
            return $"declares {width} x {height} pixels, more than {MaxSide} x {MaxSide}";
        return null;
    }

    /// <summary>The refusal for a file, read from its first bytes; null when it may be decoded or cannot be read here.</summary>
    public static string? Refusal(string file)
    {
        Span<byte> header = stackalloc byte[Length];
        try
        {
            using var stream = File.OpenRead(file);
            var read = stream.ReadAtLeast(header, Length, throwOnEndOfStream: false);
            return Refusal(header[..read]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The decoder reports a file it cannot read.
            return null;
        }
    }
}
