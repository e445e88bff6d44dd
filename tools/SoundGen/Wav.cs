/*
 * Turns float samples into a file by writing a 44-byte header and then two little-endian bytes per
 * sample.
 */
using System.Text;

namespace Twinlink.Tools.SoundGen;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
static class Wav
{
    public const int SampleRate = 44100;

    public static void Write(string path, float[] samples)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // This size excludes the 8 bytes of the RIFF tag and the size itself: 44 - 8 = 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);             // PCM
        w.Write((short)1);             // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);       // bytes per second
        w.Write((short)2);             // block align
        w.Write((short)16);            // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            // Clamping keeps the cast within 16 bits: 1.5 is written as 32767, -1 as -32767.
            float c = Math.Clamp(s, -1f, 1f);
            w.Write((short)MathF.Round(c * 32767f));
        }
    }
}
