using System.Globalization;
using System.Numerics;

namespace Twinlink.Desktop;

public enum ScriptAction
{
    Click,
    Escape,
    Close,
    Suspend,
    Resume,
}

public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2 Position);

/// <summary>
/// Input read from a file instead of the mouse and keyboard, so a window test can drive the real game.
/// One event a line: "&lt;frame&gt; click &lt;x&gt; &lt;y&gt;" (game pixels), "&lt;frame&gt; key escape",
/// "&lt;frame&gt; close", "&lt;frame&gt; suspend", "&lt;frame&gt; resume"; '#' starts a comment.
/// With a script the real mouse and keyboard are not read and focus does not pause the game, so a
/// scripted run does the same wherever its window is.
/// </summary>
public sealed class InputScript
{
    private readonly ILookup<int, ScriptEvent> byFrame;

    public InputScript(IEnumerable<ScriptEvent> events)
    {
        Events = [.. events.OrderBy(e => e.Frame)];
        byFrame = Events.ToLookup(e => e.Frame);
    }

    public IReadOnlyList<ScriptEvent> Events { get; }

    public IEnumerable<ScriptEvent> At(int frame) => byFrame[frame];

    /// <summary>Parses script text; a bad line gives an error naming its number.</summary>
    public static InputScript Parse(string text, out string? error)
    {
        error = null;
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
                continue;
            var parsed = ParseLine(words);
            if (parsed == null)
            {
                error = $"line {n + 1}: cannot read '{line.Trim()}'";
                return new InputScript([]);
            }
            events.Add(parsed.Value);
        }
        return new InputScript(events);
    }

    private static ScriptEvent? ParseLine(string[] words)
    {
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            return null;
        switch (words[1..])
        {
            case ["click", var x, var y]
                when float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float px)
                     && float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out float py):
                return new ScriptEvent(frame, ScriptAction.Click, new Vector2(px, py));
            case ["key", "escape"]:
                return new ScriptEvent(frame, ScriptAction.Escape, default);
            case ["close"]:
                return new ScriptEvent(frame, ScriptAction.Close, default);
            case ["suspend"]:
                return new ScriptEvent(frame, ScriptAction.Suspend, default);
            case ["resume"]:
                return new ScriptEvent(frame, ScriptAction.Resume, default);
            default:
                return null;
        }
    }
}
