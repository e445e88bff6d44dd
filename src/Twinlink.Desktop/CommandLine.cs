using System.Globalization;
using System.Text;
using Twinlink.Foundation;
using Twinlink.Game;

namespace Twinlink.Desktop;

/// <summary>What the command line asked for. Parsing never throws: a bad line gives <see cref="Error"/>.</summary>
public sealed record CommandLine
{
    /// <summary>Every option once: its name, its value's placeholder (none for a switch), its help and what it sets.</summary>
    private static readonly Option[] Options =
    [
        new("--help", null, "show this text and exit", (line, _) => line with { Help = true }),
        new("--version", null, "print the version and exit", (line, _) => line with { Version = true }),
        new("--seed", "N", "seed the game's random draws (an integer), to replay a game exactly", (line, value) =>
            int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
                ? line with { Seed = seed }
                : Refuse($"needs an integer, not '{value}'")),
        new(DataPaths.DataDirOption, "DIR", $"keep the store and the log in DIR (also: {DataPaths.EnvironmentVariable})", (line, value) =>
            string.IsNullOrWhiteSpace(value) ? Refuse("needs a folder") : line with { DataDir = value }),
        new("--window", "WxH", "open the window at W x H pixels (default 540x960)", (line, value) =>
            TryParseSize(value, out int w, out int h)
                ? line with { WindowWidth = w, WindowHeight = h, WindowGiven = true }
                : Refuse($"needs WIDTHxHEIGHT between 100 and 10000, not '{value}'")),
        new("--fullscreen", null, "fill the screen (the game keeps its shape between bars);\nF11 switches at any time", (line, _) => line with { Fullscreen = true }),
        new("--mute", null, "play no sound at all", (line, _) => line with { Mute = true }),
        new("--mode", "M", "open a new game of mode M at once, skipping the home\nscreen: time, leisure, challenge or survival", (line, value) =>
            value switch
            {
                "time" => line with { Mode = GameMode.Time },
                "leisure" => line with { Mode = GameMode.Leisure },
                "challenge" => line with { Mode = GameMode.Challenge },
                "survival" => line with { Mode = GameMode.Survival },
                _ => Refuse($"needs 'time', 'leisure', 'challenge' or 'survival', not '{value}'"),
            }),
        new("--difficulty", "D", "the board of that game: normal (5 x 10 tiles, the default) or hard (10 x 8)", (line, value) =>
            value switch
            {
                "normal" => line with { Difficulty = DifficultLevel.Normal, Mode = line.Mode ?? GameMode.Time },
                "hard" => line with { Difficulty = DifficultLevel.Hard, Mode = line.Mode ?? GameMode.Time },
                _ => Refuse($"needs 'normal' or 'hard', not '{value}'"),
            }),
        new("--autoplay", null, "let the game play itself by taps (pairs, Next, Play again, the survival shop) in any --mode (time when none is given); the mouse still works", (line, _) =>
            line with { Autoplay = true, Mode = line.Mode ?? GameMode.Time }),
        new("--autoplay-plan", null, "as --autoplay, but each board is cleared by the solver's plan when it finds one", (line, _) =>
            line with { Autoplay = true, AutoplayByPlan = true, Mode = line.Mode ?? GameMode.Time }),
        new("--script", "FILE", """
            scripted input, one event a line: '<frame> click <x> <y>',
            '<frame> key escape', '<frame> close', '<frame> suspend',
            '<frame> resume' (x, y in 540x960 game pixels)
            """, (line, value) =>
            string.IsNullOrWhiteSpace(value) ? Refuse("needs a file") : line with { ScriptPath = value },
            ForTests: true),
        new("--screenshot", "PATH@N", "save the game frame as a PNG at frame N (repeatable)", (line, value) =>
        {
            int at = value.LastIndexOf('@');
            return at > 0 && TryParseCount(value[(at + 1)..], out int frame)
                ? line with { Screenshots = [.. line.Screenshots, (value[..at], frame)] }
                : Refuse($"needs PATH@FRAME with a frame of 1 or more, not '{value}'");
        }, ForTests: true),
        new("--screenshot-window", null, "screenshots show the whole window at its size, bars included", (line, _) =>
            line with { ScreenshotWholeWindow = true }, ForTests: true),
        new("--frames", "N", "quit after N frames", (line, value) =>
            TryParseCount(value, out int frames) ? line with { FrameLimit = frames } : Refuse($"needs a count of 1 or more, not '{value}'"),
            ForTests: true),
        // Hidden: only the tests use these, so the usage does not offer them.
        new("--audio-check", null, null, (line, _) => line with { AudioCheck = true }),
        new("--no-layers", null, null, (line, _) => line with { LayersOff = true }),
        new("--no-warm-up", null, null, (line, _) => line with { WarmUpOff = true }),
        new("--assets", "DIR", null, (line, value) =>
            string.IsNullOrWhiteSpace(value) ? Refuse("needs a folder") : line with { AssetsDir = Path.GetFullPath(value) }),
        new("--screen", "NAME", null, (line, value) =>
            string.IsNullOrWhiteSpace(value) ? Refuse("needs a screen name") : line with { Screen = value }),
    ];

    /// <summary>The help text, made from the options that have help.</summary>
    public static string Usage => usage ??= MakeUsage();

    private static string? usage;

    public bool Help { get; init; }
    public bool Version { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>--window was given: it wins over the window the store remembers.</summary>
    public bool WindowGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }

    /// <summary>The autoplayer taps the game of the mode opened (--autoplay); replayable with --seed.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The autoplayer follows the solver's plans (--autoplay-plan).</summary>
    public bool AutoplayByPlan { get; init; }
    public string? ScriptPath { get; init; }
    public IReadOnlyList<(string Path, int Frame)> Screenshots { get; init; } = [];

    /// <summary>Screenshots keep the whole window instead of the game's frame (--screenshot-window).</summary>
    public bool ScreenshotWholeWindow { get; init; }
    public int? FrameLimit { get; init; }

    /// <summary>The mode of the game to open at once (--mode, or implied by --difficulty); none: the home screen.</summary>
    public GameMode? Mode { get; init; }

    public DifficultLevel Difficulty { get; init; } = DifficultLevel.Normal;

    /// <summary>The screen to open on (hidden flag --screen, for the window tests).</summary>
    public string? Screen { get; init; }

    /// <summary>The asset folder instead of the one beside the executable (hidden flag --assets, for tests).</summary>
    public string? AssetsDir { get; init; }

    /// <summary>Play every clip under assets/sounds and report (hidden flag --audio-check).</summary>
    public bool AudioCheck { get; init; }

    /// <summary>Draw every frame in full, without keeping the unchanged calls as a layer.</summary>
    public bool LayersOff { get; init; }

    /// <summary>Build nothing ahead while the window opens (hidden flag --no-warm-up, for the tests that compare with it).</summary>
    public bool WarmUpOff { get; init; }

    /// <summary>Set when the line could not be understood; the message names the flag.</summary>
    public string? Error { get; init; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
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

            var option = Array.Find(Options, o => o.Name == flag);
            bool takesValue = option?.Value != null;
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
            if (option == null)
                return Fail($"unknown option '{args[i]}'");

            var next = option.Apply(result, value ?? "");
            if (next.Error != null)
                return Fail($"{flag} {next.Error}");
            result = next;
        }

        if (result.Mode != null && result.Screen != null)
            return Fail("--mode and --screen open different screens; give one of them");
        return result;
    }

    private static CommandLine Fail(string message) => new() { Error = message };

    // What an option says is wrong with its value; the parser puts the option's name in front.
    private static CommandLine Refuse(string problem) => new() { Error = problem };

    private static string MakeUsage()
    {
        const int column = 21;
        var text = new StringBuilder("Usage: twinlink [options]\n");
        bool forTests = false;
        foreach (var option in Options)
        {
            if (option.Help == null)
                continue;
            if (option.ForTests && !forTests)
            {
                text.Append("For tests and tools:\n");
                forTests = true;
            }
            string call = option.Value == null ? option.Name : option.Name + " " + option.Value;
            var lines = option.Help.Split('\n');
            text.Append("  ").Append(call.PadRight(column)).Append(lines[0]).Append('\n');
            foreach (var more in lines.Skip(1))
                text.Append(' ', 2 + column).Append(more).Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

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

    /// <param name="Value">The placeholder of the option's value in the usage; null for an option that takes none.</param>
    /// <param name="Help">The usage line (continued on further lines after a newline); null keeps the option out of the usage.</param>
    /// <param name="Apply">The line with the option's value taken in, or a <see cref="Refuse"/> saying what is wrong with it.</param>
    private sealed record Option(string Name, string? Value, string? Help, Func<CommandLine, string, CommandLine> Apply, bool ForTests = false);
}
