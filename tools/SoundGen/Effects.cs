using static Twinlink.Tools.SoundGen.Voices;

namespace Twinlink.Tools.SoundGen;

/// <summary>
/// The six one-shot effects. Each is short, starts and ends at rest, and has its own contour. Peaks are
/// set per clip so that their loudness (RMS) roughly matches: the sustained lose glide peaks lower.
/// </summary>
static class Effects
{
    private static int At(float seconds) => (int)(seconds * Wav.SampleRate);

    private static Mix Buffer(float seconds) => new(At(seconds), loop: false);

    /// <summary>A light wooden tick for buttons and selections.</summary>
    public static float[] Click()
    {
        var m = Buffer(0.09f);
        m.Add(0, 0.09f, t => MathF.Exp(-t * 70f) * MathF.Min(1f, t / 0.0008f) * MathF.Sin(MathF.Tau * 1250f * t));
        m.Add(0, 0.06f, t => 0.5f * MathF.Exp(-t * 110f) * MathF.Sin(MathF.Tau * 2600f * t));
        m.Add(0, 0.02f, Shaker(0.35f, 7));
        return m.Master(-4f);
    }

    /// <summary>Two quick rising bell notes: a pair has gone.</summary>
    public static float[] GetScore()
    {
        var m = Buffer(0.5f);
        m.Add(0, 0.5f, Bell(Hz(84), 0.8f, 7f, 0.5f));            // C6
        m.Add(At(0.07f), 0.43f, Bell(Hz(91), 0.9f, 6f, 0.5f));   // G6
        m.Add(At(0.07f), 0.43f, Pluck(Hz(79), 0.35f, 6f));       // G5 body under the chime
        return m.Master(-3f);
    }

    /// <summary>The classic two-step coin: a short B, then a longer E a fourth above.</summary>
    public static float[] Coins()
    {
        var m = Buffer(0.55f);
        m.Add(0, 0.08f, Chip(Hz(83), 0.7f, 0.06f));                  // B5
        m.Add(At(0.075f), 0.47f, t => Chip(Hz(88), 0.7f, 0.1f)(t) * MathF.Exp(-t * 5f)); // E6
        m.Add(At(0.075f), 0.4f, Bell(Hz(100), 0.25f, 9f));           // sparkle on E7
        return m.Master(-3f);
    }

    /// <summary>A rising C major arpeggio that lands on a soft chord.</summary>
    public static float[] LevelComplete()
    {
        var m = Buffer(1.6f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            m.Add(At(i * 0.11f), 1.2f, Pluck(Hz(notes[i]), 0.6f, 3f));
        foreach (int n in new[] { 72, 76, 79 })
            m.Add(At(0.44f), 1.15f, Pad(Hz(n), 0.35f, 0.5f));
        m.Add(At(0.44f), 1.1f, Bell(Hz(96), 0.35f, 3.5f));
        return m.Master(-3f);
    }

    /// <summary>A slow sliding descent, sad but not harsh.</summary>
    public static float[] Lose()
    {
        var m = Buffer(1.7f);
        (int note, float start, float length)[] steps = [(67, 0f, 0.3f), (66, 0.32f, 0.3f), (65, 0.64f, 0.3f)];
        foreach (var (note, start, length) in steps)
            m.Add(At(start), length + 0.16f, Glide(Hz(note), Hz(note) * 0.985f, 0.7f, length));
        m.Add(At(0.96f), 0.74f, Glide(Hz(64), Hz(60), 0.75f, 0.55f));
        return m.Master(-7f);
    }

    /// <summary>A bright fanfare: triplet run, then a full chord with shimmering bells.</summary>
    public static float[] Win()
    {
        var m = Buffer(2.6f);
        (int note, float start)[] run = [(67, 0f), (67, 0.1f), (67, 0.2f), (72, 0.3f), (76, 0.55f), (79, 0.8f)];
        foreach (var (note, start) in run)
            m.Add(At(start), 0.6f, Chip(Hz(note), 0.35f, 0.07f));
        foreach (var (note, start) in run)
            m.Add(At(start), 0.8f, Pluck(Hz(note), 0.45f, 4f));
        foreach (int n in new[] { 60, 64, 67, 72 })
            m.Add(At(1.05f), 1.55f, Pad(Hz(n), 0.4f, 0.8f));
        m.Add(At(1.05f), 1.5f, Bass(Hz(48), 0.6f, 0.9f));
        int[] sparkle = [84, 88, 91, 96, 91, 96];
        for (int i = 0; i < sparkle.Length; i++)
            m.Add(At(1.05f + i * 0.12f), 1.2f, Bell(Hz(sparkle[i]), 0.22f, 4f));
        return m.Master(-3f);
    }
}
