/*
 * Writes just enough of a PNG or WAV file to give an image a size or a sound a length; the path
 * must include a folder, because CreateDirectory throws on an empty name.
 */
using System.Buffers.Binary;
using System.Text;

namespace Twinlink.Tests.Engine;

/// <summary>Minimal asset files for tests: PNG headers with a size, and silent PCM WAV files.</summary>
internal static class AssetFiles
{
    public static void Png(string path, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // The IHDR fields are big-endian: width at byte 16, height at 20, then bit depth 8 and
        // colour type 6 (RGBA).
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        File.WriteAllBytes(path, bytes);
    }

    public static void Wav(string path, float seconds, int sampleRate = 8000)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A 16-bit mono sample takes two bytes: 0.1 seconds at 8000 Hz is 800 samples, 1600 bytes.
        var dataSize = (int)(seconds * sampleRate) * 2;
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: 44 of header less 8.
        w.Write(36 + dataSize);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
    }
}
