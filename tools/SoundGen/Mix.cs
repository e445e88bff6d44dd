namespace Twinlink.Tools.SoundGen;

/// <summary>
/// A mono buffer that notes are added into. In looping mode a note that runs past the end
/// wraps to the start, so the last sample flows straight into the first.
/// </summary>
sealed class Mix
{
    public readonly float[] Data;
    private readonly bool loop;

    public Mix(int length, bool loop)
    {
        Data = new float[length];
        this.loop = loop;
    }

    public int Length => Data.Length;

    /// <summary>Adds <paramref name="voice"/> (seconds since the note start -> sample) for <paramref name="seconds"/>.</summary>
    public void Add(int start, float seconds, Func<float, float> voice)
    {
        int count = (int)(seconds * Wav.SampleRate);
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= Data.Length)
            {
                if (!loop) break;
                at %= Data.Length;
            }
            Data[at] += voice(i / (float)Wav.SampleRate);
        }
    }

    /// <summary>Adds a copy of the buffer, delayed and scaled, several times: a soft echo tail.</summary>
    public void Echo(int delay, float feedback, int taps)
    {
        var dry = (float[])Data.Clone();
        float gain = 1f;
        for (int k = 1; k <= taps; k++)
        {
            gain *= feedback;
            int shift = delay * k;
            for (int i = 0; i < Data.Length; i++)
            {
                int from = i - shift;
                if (from < 0)
                {
                    if (!loop) continue;
                    from = ((from % Data.Length) + Data.Length) % Data.Length;
                }
                Data[i] += dry[from] * gain;
            }
        }
    }

    public void AddBuffer(Mix other, float gain)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] += other.Data[i] * gain;
    }

    /// <summary>Removes the mean and scales so the loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public float[] Master(float peakDb)
    {
        double mean = 0;
        foreach (float s in Data) mean += s;
        mean /= Data.Length;
        for (int i = 0; i < Data.Length; i++) Data[i] -= (float)mean;
        if (!loop)
        {
            // A one-shot must start and end at rest, or the speaker ticks: 1 ms in, 5 ms out.
            int fadeIn = Wav.SampleRate / 1000, fadeOut = Wav.SampleRate / 200;
            for (int i = 0; i < fadeIn; i++) Data[i] *= i / (float)fadeIn;
            for (int i = 0; i < fadeOut; i++) Data[Data.Length - 1 - i] *= i / (float)fadeOut;
        }
        float peak = 0;
        foreach (float s in Data) peak = MathF.Max(peak, MathF.Abs(s));
        float scale = peak > 0 ? MathF.Pow(10f, peakDb / 20f) / peak : 0;
        for (int i = 0; i < Data.Length; i++) Data[i] *= scale;
        return Data;
    }
}
