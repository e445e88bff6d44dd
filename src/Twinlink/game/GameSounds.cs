using Twinlink.Audio;
using Twinlink.Platform;

namespace Twinlink.Game;

/// <summary>
/// The effects the game play sounds, played once on the sound holder. Without a holder (a game run
/// with no home screen before it, or tests) they are skipped.
/// </summary>
internal static class GameSounds
{
    public static void LevelComplete() => Play(holder => holder.levelComplete);

    public static void Lose() => Play(holder => holder.lose);

    private static void Play(Func<SoundBase, AudioClip?> clip)
    {
        var holder = SoundBase.Instance;
        if (holder)
            holder!.PlayOneShot(clip(holder));
    }
}
