namespace Twinlink.Audio;

/// <summary>
/// The name of every clip the game plays; each is also its file under assets/sounds. The effects are
/// the sound holder's slots, <see cref="SoundBase.ClipNames"/> lists them in slot order.
/// </summary>
public static class SoundClips
{
    public const string Click = "click";
    public const string GetScore = "getScore";
    public const string Coins = "coins";
    public const string LevelComplete = "levelComplete";
    public const string Lose = "lose";
    public const string Win = "win";

    /// <summary>The background music loop, on the music holder.</summary>
    public const string Music = "music";

    /// <summary>The resource path of a clip: its file in the sounds folder.</summary>
    public static string Path(string name) => "sounds/" + name;
}
