using System.Globalization;
using Twinlink.Game;

namespace Twinlink.Desktop;

/// <summary>What the command line asked for. Parsing never throws: a bad line gives <see cref="Error"/>.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: twinlink [options]
          --help               show this text and exit
          --version            print the version and exit
          --seed N             seed the game's random draws (an integer), to replay a game exactly
          --data-dir DIR       keep the store and the log in DIR (also: TWINLINK_DATA_DIR)
          --window WxH         open the window at W x H pixels (default 540x960)
          --fullscreen         fill the screen (the game keeps its shape between bars)
          --mute               play no sound at all
          --mode time          open a new time-mode game at once, skipping the start screen
          --difficulty D       the board of that game: normal (5 x 10 tiles, the default) or hard (10 x 8)
        For tests and tools:
          --script FILE        scripted input, one event a line: '<frame> click <x> <y>',
                               '<frame> key escape', '<frame> close', '<frame> suspend',
                               '<frame> resume' (x, y in 540x960 game pixels)
          --screenshot PATH@N  save the game frame as a PNG at frame N (repeatable)
          --frames N           quit after N frames
        """;

    public bool Help { get; init; }
    public bool Version { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? ScriptPath { get; init; }
    public IReadOnlyList<(string Path, int Frame)> Screenshots { get; init; } = [];
    public int? FrameLimit { get; init; }

    /// <summary>The mode of the game to open at once (--mode, or implied by --difficulty); none: the start screen.</summary>
    public GameMode? Mode { get; init; }

    public DifficultLevel Difficulty { get; init; } = DifficultLevel.Normal;

    /// <summary>The screen to open on (hidden flag --screen, for the window tests).</summary>
    public string? Screen { get; init; }

    /// <summary>The asset folder instead of the one beside the executable (hidden flag --assets, for tests).</summary>
    public string? AssetsDir { get; init; }

    /// <summary>Play every clip under assets/sounds and report (hidden flag --audio-check).</summary>
    public bool AudioCheck { get; init; }

    /// <summary>Set when the line could not be understood; the message names the flag.</summary>
    public string? Error { get; init; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        var shots = new List<(string, int)>();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = null;
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = flag[(eq + 1)..];
                flag = flag[..eq];
            }

            bool takesValue = flag is "--seed" or "--data-dir" or "--window" or "--script" or "--screenshot"
                or "--frames" or "--screen" or "--assets" or "--mode" or "--difficulty";
            if (takesValue && value == null)
            {
                if (i + 1 >= args.Count)
                    return Fail($"{flag} needs a value");
                value = args[++i];
            }
            else if (!takesValue && value != null)
            {
                return Fail($"{flag} takes no value");
            }

            switch (flag)
            {
                case "--help":
                    result = result with { Help = true };
                    break;
                case "--version":
                    result = result with { Version = true };
                    break;
                case "--fullscreen":
                    result = result with { Fullscreen = true };
                    break;
                case "--mute":
                    result = result with { Mute = true };
                    break;
                case "--audio-check":
                    result = result with { AudioCheck = true };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs an integer, not '{value}'");
                    result = result with { Seed = seed };
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail("--data-dir needs a folder");
                    result = result with { DataDir = value };
                    break;
                case "--window":
                    if (!TryParseSize(value!, out int w, out int h))
                        return Fail($"--window needs WIDTHxHEIGHT between 100 and 10000, not '{value}'");
                    result = result with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--script":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail("--script needs a file");
                    result = result with { ScriptPath = value };
                    break;
                case "--screenshot":
                    int at = value!.LastIndexOf('@');
                    if (at <= 0 || !TryParseCount(value[(at + 1)..], out int frame))
                        return Fail($"--screenshot needs PATH@FRAME with a frame of 1 or more, not '{value}'");
                    shots.Add((value[..at], frame));
                    break;
                case "--frames":
                    if (!TryParseCount(value!, out int frames))
                        return Fail($"--frames needs a count of 1 or more, not '{value}'");
                    result = result with { FrameLimit = frames };
                    break;
                case "--assets":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail("--assets needs a folder");
                    result = result with { AssetsDir = Path.GetFullPath(value) };
                    break;
                case "--screen":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail("--screen needs a screen name");
                    result = result with { Screen = value };
                    break;
                case "--mode":
                    // The other modes open once their screens exist.
                    if (value != "time")
                        return Fail($"--mode needs 'time', not '{value}'");
                    result = result with { Mode = GameMode.Time };
                    break;
                case "--difficulty":
                    var difficulty = value switch
                    {
                        "normal" => DifficultLevel.Normal,
                        "hard" => (DifficultLevel?)DifficultLevel.Hard,
                        _ => null,
                    };
                    if (difficulty is null)
                        return Fail($"--difficulty needs 'normal' or 'hard', not '{value}'");
                    result = result with { Difficulty = difficulty.Value, Mode = result.Mode ?? GameMode.Time };
                    break;
                default:
                    return Fail($"unknown option '{args[i]}'");
            }
        }

        if (result.Mode != null && result.Screen != null)
            return Fail("--mode and --screen open different screens; give one of them");
        return result with { Screenshots = shots };
    }

    private static CommandLine Fail(string message) => new() { Error = message };

    private static bool TryParseCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1;

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 10000 && height is >= 100 and <= 10000;
    }
}
