namespace Twinlink.Audio;

/// <summary>
/// How loud each clip plays, as a factor under the on/off volume of its holder. The clips come out of
/// the generator at about the music's level, so at full level the music buried the short click and
/// the match and coin sounds stood 7 dB over it. Measured on assets/sounds (dBFS; the RMS of the whole
/// clip as sox <c>stats</c> gives it, and of its loudest 50 ms window): music -15.8 / -12.6,
/// click -20.2 / -17.6, getScore -16.7 / -10.9, coins -15.8 / -10.1, levelComplete -17.2 / -12.5,
/// lose -14.4 / -13.0, win -14.7 / -11.4. At the levels below the music sits at -24.9 / -21.7, at
/// least 4 dB under every effect's loudest moment, and those lie within -14.0 to -17.6.
/// </summary>
public static class AudioMix
{
    public const float Music = 0.35f;

    private static readonly Dictionary<string, float> Effects = new()
    {
        [SoundClips.Click] = 1f,
        [SoundClips.GetScore] = 0.7f,
        [SoundClips.Coins] = 0.6f,
        [SoundClips.LevelComplete] = 0.7f,
        [SoundClips.Lose] = 0.7f,
        [SoundClips.Win] = 0.6f,
    };

    /// <summary>The level of the effect <paramref name="clipName"/>; 1 for a clip the table does not know.</summary>
    public static float Effect(string clipName) => Effects.GetValueOrDefault(clipName, 1f);
}
