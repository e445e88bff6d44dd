namespace Twinlink.Tools.SoundGen;

/// <summary>The instruments: small additive and FM voices with their envelopes.</summary>
static class Voices
{
    private const float Tau = MathF.PI * 2f;

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Attack, hold at 1 until <paramref name="length"/>, then an exponential-ish release.</summary>
    public static float Envelope(float t, float attack, float length, float release)
    {
        if (t < attack) return t / attack;
        if (t < length) return 1f;
        float r = (t - length) / release;
        return r >= 1f ? 0f : (1f - r) * (1f - r);
    }

    /// <summary>Soft electric-piano pluck: FM with an index that dies away quickly.</summary>
    public static Func<float, float> Pluck(float freq, float velocity, float decay = 2.2f) => t =>
    {
        float index = 1.6f * MathF.Exp(-t * 9f) + 0.25f;
        float mod = MathF.Sin(Tau * freq * t) * index;
        float amp = MathF.Exp(-t * decay) * MathF.Min(1f, t / 0.004f);
        float tail = t > 1.6f ? MathF.Max(0f, 1f - (t - 1.6f) / 0.4f) : 1f;
        return velocity * amp * tail * MathF.Sin(Tau * freq * t + mod);
    };

    /// <summary>Bell: inharmonic FM partial over a pure tone, long decay.</summary>
    public static Func<float, float> Bell(float freq, float velocity, float decay = 3f, float brightness = 1.2f) => t =>
    {
        float mod = MathF.Sin(Tau * freq * 3.5f * t) * brightness * MathF.Exp(-t * 6f);
        float amp = MathF.Exp(-t * decay) * MathF.Min(1f, t / 0.002f);
        return velocity * amp * (0.7f * MathF.Sin(Tau * freq * t + mod) + 0.3f * MathF.Sin(Tau * freq * 2f * t));
    };

    /// <summary>Warm pad: three slightly detuned sines and a soft octave, slow swell.</summary>
    public static Func<float, float> Pad(float freq, float velocity, float length) => t =>
    {
        float env = Envelope(t, 0.45f, length, 0.9f);
        float s = MathF.Sin(Tau * freq * t)
                + 0.6f * MathF.Sin(Tau * freq * 1.003f * t + 1f)
                + 0.6f * MathF.Sin(Tau * freq * 0.997f * t + 2f)
                + 0.15f * MathF.Sin(Tau * freq * 2f * t);
        return velocity * env * s / 2.35f;
    };

    /// <summary>Round bass: sine with a touch of second harmonic.</summary>
    public static Func<float, float> Bass(float freq, float velocity, float length) => t =>
    {
        float env = Envelope(t, 0.012f, length, 0.12f) * (0.75f + 0.25f * MathF.Exp(-t * 4f));
        return velocity * env * (MathF.Sin(Tau * freq * t) + 0.3f * MathF.Sin(Tau * freq * 2f * t));
    };

    /// <summary>Melody flute: sine plus a little third harmonic, delayed gentle vibrato.</summary>
    public static Func<float, float> Flute(float freq, float velocity, float length) => t =>
    {
        float env = Envelope(t, 0.04f, length, 0.18f);
        float depth = 0.004f * MathF.Min(1f, MathF.Max(0f, (t - 0.2f) / 0.3f));
        float phase = Tau * freq * t + depth * freq / 5f * MathF.Sin(Tau * 5f * t);
        return velocity * env * (MathF.Sin(phase) + 0.12f * MathF.Sin(3f * phase) + 0.05f * MathF.Sin(2f * phase));
    };

    /// <summary>Square-ish tone from the first odd harmonics, for the coin and chip sounds.</summary>
    public static Func<float, float> Chip(float freq, float velocity, float length) => t =>
    {
        float env = Envelope(t, 0.003f, length, 0.08f);
        float p = Tau * freq * t;
        return velocity * env * (MathF.Sin(p) + MathF.Sin(3f * p) / 3f + MathF.Sin(5f * p) / 5f * 0.6f);
    };

    /// <summary>Soft kick: a sine falling from 110 Hz to 48 Hz.</summary>
    public static Func<float, float> Kick(float velocity)
    {
        float phase = 0f;
        return t =>
        {
            float f = 48f + 62f * MathF.Exp(-t * 28f);
            phase += Tau * f / Wav.SampleRate;
            return velocity * MathF.Exp(-t * 16f) * MathF.Min(1f, t / 0.002f) * MathF.Sin(phase);
        };
    }

    /// <summary>Shaker: high-passed noise with a short decay. Seeded so every run writes the same file.</summary>
    public static Func<float, float> Shaker(float velocity, uint seed)
    {
        uint state = seed | 1;
        float last = 0f, hp = 0f;
        return t =>
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float n = (state / (float)uint.MaxValue) * 2f - 1f;
            hp = 0.55f * (hp + n - last);
            last = n;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 45f);
            return velocity * env * hp;
        };
    }

    /// <summary>A tone whose pitch glides from <paramref name="from"/> to <paramref name="to"/> Hz over its length.</summary>
    public static Func<float, float> Glide(float from, float to, float velocity, float length)
    {
        float phase = 0f;
        return t =>
        {
            float k = Math.Clamp(t / length, 0f, 1f);
            float f = from * MathF.Pow(to / from, k);
            phase += Tau * f / Wav.SampleRate;
            float env = Envelope(t, 0.02f, length, 0.15f);
            float wah = 0.5f + 0.5f * MathF.Sin(Tau * 5.5f * t);
            return velocity * env * (MathF.Sin(phase) + (0.25f + 0.2f * wah) * MathF.Sin(2f * phase) + 0.1f * MathF.Sin(3f * phase));
        };
    }
}
