/*
 * Checks the mix in two ways. The first test decodes the WAV files itself, applies each clip's
 * gain and compares loudness in decibels, with no host involved. The second plays clips through
 * the holders on a headless host and compares the volumes the host recorded with the AudioMix
 * levels. Together they tie the measured levels to the ones really used in playback.
 */
using System.Buffers.Binary;
using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Audio;

/// <summary>The clips' levels in the mix: measured on the shipped files, and played at those levels through the holders.</summary>
[Collection("Singletons")]
public sealed class AudioMixTest
{
    /// <summary>RMS of the whole clip and of its loudest 50 ms window, in dBFS, for a 16-bit mono PCM WAV file.</summary>
    private static (double Whole, double Loudest) Loudness(string clip, float gain)
    {
        var bytes = File.ReadAllBytes(AssetFiles.PathOf("sounds/" + clip + ".wav"));
        // Chunks begin after the 12-byte RIFF header.
        var at = 12;
        int rate = 0;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            if (id == "fmt ")
            {
                // Offsets count from the chunk's start, so its 8-byte header is included: the
                // channel count, 2 bytes into the body, is at 10.
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 10)));   // mono
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 22)));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 12));
            }
            if (id == "data")
            {
                var samples = new double[size / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 8 + (2 * i))) / 32768.0 * gain;
                // A twentieth of a second, 2205 samples at 44100 Hz. The fmt chunk must come
                // before the data, because the rate sets this length.
                var window = rate / 20;
                // Windows overlap by half, so a short peak split by one window is caught whole by
                // the next. A clip shorter than one window leaves this at 0.
                var loudest = 0.0;
                for (var start = 0; start + window <= samples.Length; start += window / 2)
                    loudest = Math.Max(loudest, MeanSquare(samples.AsSpan(start, window)));
                return (Db(MeanSquare(samples)), Db(loudest));
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException(clip + " has no data");
    }

    private static double MeanSquare(ReadOnlySpan<double> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
            sum += s * s;
        return samples.Length == 0 ? 0 : sum / samples.Length;
    }

    /// <summary>
    /// Ten times the logarithm of a mean square equals twenty times that of the RMS: 0.25 gives
    /// about -6 dB. The floor turns silence into -120 dB instead of minus infinity.
    /// </summary>
    private static double Db(double meanSquare) => 10 * Math.Log10(Math.Max(meanSquare, 1e-12));

    [Fact]
    public void At_their_levels_every_effect_is_heard_over_the_music_and_none_blares_over_the_others()
    {
        var music = Loudness(SoundClips.Music, AudioMix.Music);
        var effects = SoundBase.ClipNames.ToDictionary(n => n, n => Loudness(n, AudioMix.Effect(n)));
        // Used as the failure message, so a failed check lists every clip's loudness and not just
        // the one that broke the rule.
        var report = string.Join(", ", effects.Select(e => $"{e.Key} {e.Value.Loudest:0.0}")) + $", music {music.Whole:0.0} / {music.Loudest:0.0}";

        // Each effect's loudest moment stands above the music's loudest passage, and clearly above its average.
        Assert.All(effects.Values, e => Assert.True(e.Loudest > music.Loudest + 1.5 && e.Loudest > music.Whole + 4, report));
        // The effects lie within 6 dB of each other: no click lost under a fanfare.
        Assert.True(effects.Values.Max(e => e.Loudest) - effects.Values.Min(e => e.Loudest) <= 6, report);
    }

    [Fact]
    public void The_holders_play_each_clip_at_its_level_and_the_switches_still_silence_them()
    {
        using var host = new HeadlessHost(AssetFiles.Root);
        Settings.Store = new RecordingPrefsStore();
        var sound = EngineObject.Instantiate(SoundBase.CreateTemplate()).GetComponent<SoundBase>()!;
        EngineObject.Instantiate(MusicBase.CreateTemplate());
        host.StepFrames(1);
        Assert.Contains(host.Sounds, s => s.ClipName == SoundClips.Music && Math.Abs(s.Volume - AudioMix.Music) < 1e-6);

        GameSounds.Play(SoundClips.Click);
        GameSounds.Play(SoundClips.Lose);
        // Tuple equality is exact here, and the list is in playing order; the music is left out
        // because it is not a one-shot.
        Assert.Equal([(SoundClips.Click, 1f), (SoundClips.Lose, AudioMix.Effect(SoundClips.Lose))],
            host.Sounds.Where(s => s.OneShot).Select(s => (s.ClipName, s.Volume)));
        // Guards the check above: with a level of 1, it could not tell a scaled clip from an
        // unscaled one.
        Assert.True(AudioMix.Effect(SoundClips.Lose) < 1f);

        sound.Volume = 0f;
        GameSounds.Play(SoundClips.Lose);
        // The last entry is the effect just played; its level in the mix must not lift it above a
        // holder volume of 0.
        Assert.Equal(0f, host.Sounds[^1].Volume);
    }
}
