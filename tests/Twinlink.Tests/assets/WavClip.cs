/*
 * Walks the chunks of a RIFF file in one pass and returns an immutable clip, or throws
 * InvalidDataException when the header, a chunk size, the format code or the data chunk is not
 * acceptable. The format fields and the samples are gathered in locals first, so the checks after
 * the loop do not depend on chunk order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Twinlink.Tests.Assets;

/// <summary>Reads a PCM WAV file's format and 16-bit mono samples.</summary>
sealed class WavClip
{
    public int SampleRate { get; private init; }
    public int Channels { get; private init; }
    public int BitsPerSample { get; private init; }
    public short[] Samples { get; private init; } = [];

    public double Seconds => Samples.Length / (double)SampleRate;

    public static WavClip Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 12 || Encoding.ASCII.GetString(file, 0, 4) != "RIFF" || Encoding.ASCII.GetString(file, 8, 4) != "WAVE")
            throw new InvalidDataException(path + ": not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        // Starts after the 12-byte RIFF header and needs 8 more bytes for a chunk's id and size; a
        // shorter tail is ignored.
        for (int at = 12; at + 8 <= file.Length;)
        {
            string id = Encoding.ASCII.GetString(file, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
            if (size < 0 || at + 8 + size > file.Length) throw new InvalidDataException($"{path}: chunk {id} runs past the end");
            var body = file.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // Chunks are padded to an even length that the size leaves out: size 5 advances 8 + 5
            // + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }
        // Format stays 0 when no fmt chunk was met, so that case is rejected here too.
        if (format != 1) throw new InvalidDataException($"{path}: not PCM (format {format})");
        if (samples == null) throw new InvalidDataException(path + ": no data chunk");
        return new WavClip { SampleRate = rate, Channels = channels, BitsPerSample = bits, Samples = samples };
    }
}
