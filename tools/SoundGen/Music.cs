using static Twinlink.Tools.SoundGen.Voices;

namespace Twinlink.Tools.SoundGen;

/// <summary>
/// The background loop: 16 bars in C major at 100 beats per minute, so one beat is exactly
/// 26 460 samples and the whole loop 1 693 440 samples (38.4 s). Every voice is mixed into a
/// circular buffer: a note that rings past the last bar wraps into the first, so the loop has no seam.
/// </summary>
static class Music
{
    public const int BeatSamples = Wav.SampleRate * 60 / 100;
    public const int Bars = 16;
    public const int LoopSamples = Bars * 4 * BeatSamples;
    private const float Beat = 0.6f;

    // Chord of each bar as MIDI notes (low to high); the first is the bass root.
    private static readonly int[][] Chords =
    [
        [48, 60, 64, 67], [45, 60, 64, 69], [41, 60, 65, 69], [43, 59, 62, 67],
        [48, 60, 64, 67], [40, 59, 64, 67], [41, 60, 65, 69], [43, 59, 62, 67],
        [45, 60, 64, 69], [41, 60, 65, 69], [48, 60, 64, 67], [43, 59, 62, 67],
        [41, 60, 65, 69], [43, 59, 62, 67], [48, 60, 64, 67], [43, 59, 62, 65],
    ];

    // Melody per bar: (MIDI note or -1 for a rest, length in beats); each bar sums to 4 beats.
    private static readonly (int note, float beats)[][] Melody =
    [
        [(72, 1.5f), (74, 0.5f), (76, 2f)],
        [(76, 1f), (72, 1f), (69, 2f)],
        [(69, 1.5f), (72, 0.5f), (77, 1f), (76, 1f)],
        [(74, 3f), (-1, 1f)],
        [(72, 1.5f), (74, 0.5f), (76, 1f), (79, 1f)],
        [(79, 1f), (76, 1f), (71, 2f)],
        [(72, 1f), (74, 1f), (77, 1f), (81, 1f)],
        [(79, 3f), (-1, 1f)],
        [(81, 1.5f), (79, 0.5f), (76, 2f)],
        [(77, 1f), (76, 1f), (72, 2f)],
        [(76, 1.5f), (74, 0.5f), (72, 1f), (67, 1f)],
        [(71, 2f), (74, 2f)],
        [(72, 1f), (69, 1f), (72, 1f), (77, 1f)],
        [(76, 1f), (74, 1f), (71, 2f)],
        [(72, 3f), (-1, 1f)],
        [(67, 1f), (71, 1f), (74, 2f)],
    ];

    // Arpeggio order over the chord's upper notes plus the root an octave up, in eighth notes.
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 2, 1, 2, 1];

    public static float[] Render()
    {
        var pads = new Mix(LoopSamples, loop: true);
        var keys = new Mix(LoopSamples, loop: true);
        var lead = new Mix(LoopSamples, loop: true);
        var low = new Mix(LoopSamples, loop: true);
        var drums = new Mix(LoopSamples, loop: true);

        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * 4 * BeatSamples;
            int[] chord = Chords[bar];

            for (int k = 1; k < chord.Length; k++)
                pads.Add(barStart, 4 * Beat + 1f, Pad(Hz(chord[k]), 0.32f, 4 * Beat - 0.1f));

            // Bass on beats 1 and 3, with a passing fifth on the "and" of 4.
            low.Add(barStart, 1.9f * Beat + 0.15f, Bass(Hz(chord[0]), 0.55f, 1.8f * Beat));
            low.Add(barStart + 2 * BeatSamples, 1.4f * Beat + 0.15f, Bass(Hz(chord[0]), 0.5f, 1.3f * Beat));
            low.Add(barStart + 7 * BeatSamples / 2, 0.5f * Beat + 0.15f, Bass(Hz(chord[0] + 7), 0.4f, 0.4f * Beat));

            int[] tones = [chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[0] + 36];
            for (int e = 0; e < 8; e++)
            {
                float accent = e % 2 == 0 ? 0.24f : 0.17f;
                keys.Add(barStart + e * BeatSamples / 2, 2f, Pluck(Hz(tones[ArpPattern[e]]), accent));
            }

            int at = barStart;
            foreach (var (note, beats) in Melody[bar])
            {
                if (note >= 0)
                    lead.Add(at, beats * Beat + 0.25f, Flute(Hz(note), 0.42f, beats * Beat - 0.06f));
                at += (int)(beats * BeatSamples);
            }

            for (int b = 0; b < 4; b++)
            {
                int beatStart = barStart + b * BeatSamples;
                if (b % 2 == 0) drums.Add(beatStart, 0.35f, Kick(0.5f));
                drums.Add(beatStart + BeatSamples / 2, 0.12f, Shaker(0.12f, (uint)(bar * 8 + b * 2 + 1)));
                drums.Add(beatStart, 0.08f, Shaker(0.05f, (uint)(bar * 8 + b * 2 + 2)));
            }
        }

        // A dotted-eighth echo on the plucks and the melody gives them room.
        keys.Echo(BeatSamples * 3 / 4, 0.35f, 5);
        lead.Echo(BeatSamples * 3 / 4, 0.3f, 4);

        var mix = new Mix(LoopSamples, loop: true);
        mix.AddBuffer(pads, 1f);
        mix.AddBuffer(keys, 0.8f);
        mix.AddBuffer(lead, 0.9f);
        mix.AddBuffer(low, 0.8f);
        mix.AddBuffer(drums, 0.6f);
        // A little under the effects' peak, so a click or a chime always stands out over the music.
        return mix.Master(-5f);
    }
}
