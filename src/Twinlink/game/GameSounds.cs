namespace Twinlink.Game;

/// <summary>
/// The effect clips the game play asks for. The audio holder plugs its one-shot player in here,
/// so a game also runs (silently) where no sound holder exists.
/// </summary>
public static class GameSounds
{
    public const string LevelComplete = "levelComplete";
    public const string Lose = "lose";

    /// <summary>Plays a clip by name once; null plays nothing.</summary>
    public static Action<string>? Player { get; set; }

    public static void Play(string clipName) => Player?.Invoke(clipName);
}
