using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.Tests.Game;

/// <summary>
/// A headless host with a seeded random source, and recorders for the sounds, the log and the counter
/// events a game produces. One rig per test; the host starts it on the game's statics as a new
/// process has them (an empty store in memory, slot 0) and the next host starts from those again.
/// </summary>
internal sealed class GameRig : IDisposable
{
    private readonly IDisposable logSink;

    public GameRig(int seed, bool withSoundHolder = true)
    {
        logSink = Log.AddSink((level, text) => LogLines.Add((level, text)));
        Host = new HeadlessHost();
        Host.RethrowComponentErrors = true;
        GameRandom.Current = new SeededRandom(seed);
        if (withSoundHolder)
            AddSoundHolder();
    }

    public HeadlessHost Host { get; }
    public List<(LogLevel Level, string Text)> LogLines { get; } = [];
    public RecordingMapView View { get; } = new();

    public static Dictionary<string, object?> Options(GameMode mode, DifficultLevel difficulty, bool saved) => new()
    {
        ["difficultLevel"] = difficulty,
        ["gameMode"] = mode,
        ["isSavedGame"] = saved,
    };

    /// <summary>Puts a manager of the mode on a new object and starts its game one frame later, as the game screen does.</summary>
    public GameManager Start(GameMode mode, DifficultLevel difficulty, bool saved = false, bool withView = true)
    {
        var manager = Create(mode);
        if (withView)
            manager.mapUI = View;
        Host.StepFrames(1);
        manager.Initialize(Options(mode, difficulty, saved), null);
        return manager;
    }

    public GameManager Create(GameMode mode)
    {
        var owner = new GameObject(mode + "Manager");
        return mode switch
        {
            GameMode.Time => owner.AddComponent<TimeModeManager>(),
            GameMode.Leisure => owner.AddComponent<LeisureModeManager>(),
            GameMode.Survival => owner.AddComponent<SurvivalModeManager>(),
            GameMode.Challenge => owner.AddComponent<ChallengeModeManager>(),
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };
    }

    /// <summary>How often the clip has sounded so far.</summary>
    public int Count(string clip) => Host.Sounds.Count(s => s.ClipName == clip && s.OneShot);

    // The sound holder as the home screen leaves it behind, with named clips the headless host records.
    private static void AddSoundHolder()
    {
        var owner = new GameObject("SoundBase");
        owner.AddComponent<AudioSource>();
        var holder = owner.AddComponent<SoundBase>();
        holder.click = new AudioClip("click", default);
        holder.levelComplete = new AudioClip(GameSounds.LevelComplete, default);
        holder.lose = new AudioClip(GameSounds.Lose, default);
    }

    public bool Logged(string text) => LogLines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        logSink.Dispose();
    }
}
