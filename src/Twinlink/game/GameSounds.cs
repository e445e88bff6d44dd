using Twinlink.Audio;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>
/// Effects by clip name, played once on the sound holder. Without a holder (a game run with no home
/// screen before it, or tests) they are skipped.
/// </summary>
public static class GameSounds
{
    public const string LevelComplete = "levelComplete";
    public const string Lose = "lose";

    /// <summary>When set, takes the place of the sound holder (another player, or a recorder).</summary>
    public static Action<string>? Player { get; set; }

    /// <summary>Plays the holder's clip called <paramref name="clipName"/> ("click", "getScore", "levelComplete", "lose" ...).</summary>
    public static void Play(string clipName)
    {
        if (Player is { } player)
        {
            player(clipName);
            return;
        }
        var holder = SoundBase.Instance;
        if (holder)
            holder!.PlayOneShot(ClipOf(holder!, clipName));
    }

    private static AudioClip? ClipOf(SoundBase holder, string clipName) => clipName switch
    {
        "click" => holder.click,
        "getScore" => holder.getScore,
        "coins" => holder.coins,
        LevelComplete => holder.levelComplete,
        Lose => holder.lose,
        "win" => holder.win,
        _ => null,
    };
}
