using Twinlink.Audio;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>
/// Effects by clip name, played once on the sound holder. Without a holder (a game run with no home
/// screen before it, or tests) they are skipped.
/// </summary>
public static class GameSounds
{
    // The two the game manager plays, under the names it has always used.
    public const string LevelComplete = SoundClips.LevelComplete;
    public const string Lose = SoundClips.Lose;

    static GameSounds() => GameHost.RegisterSingletonReset(Reset);

    /// <summary>When set, takes the place of the sound holder (another player, or a recorder).</summary>
    public static Action<string>? Player { get; set; }

    private static void Reset() => Player = null;

    /// <summary>Plays the holder's clip called <paramref name="clipName"/> (one of <see cref="SoundBase.ClipNames"/>).</summary>
    public static void Play(string clipName)
    {
        if (Player is { } player)
        {
            player(clipName);
            return;
        }
        var holder = SoundBase.Instance;
        if (holder)
            holder!.PlayOneShot(holder!.Clip(clipName));
    }
}
