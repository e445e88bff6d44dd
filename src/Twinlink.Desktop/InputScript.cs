using System.Globalization;
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Desktop;

public enum ScriptAction
{
    Click,
    RightClick,
    Escape,
    Key,
    Close,
    Suspend,
    Resume,
}

public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2 Position)
{
    /// <summary>The key of a <see cref="ScriptAction.Key"/> event.</summary>
    public KeyCode Key { get; init; }

    /// <summary>Keys held with it (<see cref="KeyMask"/>), from "ctrl+", "shift+" and "alt+" before its name.</summary>
    public ulong Modifiers { get; init; }
}

/// <summary>
/// Input read from a file instead of the mouse and keyboard, so a window test can drive the real game.
/// One event a line: "&lt;frame&gt; click &lt;x&gt; &lt;y&gt;" (game pixels), "&lt;frame&gt; rightclick &lt;x&gt; &lt;y&gt;",
/// "&lt;frame&gt; key escape", "&lt;frame&gt; key &lt;name&gt;" (a key's name as in <see cref="KeyCode"/>, any case,
/// with "ctrl+", "shift+" or "alt+" before it for a held modifier: "key ctrl+z", "key shift+tab"),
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
            case ["rightclick", var x, var y]
                when float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float rx)
                     && float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out float ry):
                return new ScriptEvent(frame, ScriptAction.RightClick, new Vector2(rx, ry));
            case ["key", var name] when name.Equals("escape", StringComparison.OrdinalIgnoreCase):
                return new ScriptEvent(frame, ScriptAction.Escape, default);
            case ["key", var name] when ParseKey(name) is var (key, modifiers):
                return new ScriptEvent(frame, ScriptAction.Key, default) { Key = key, Modifiers = modifiers };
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

    private static (KeyCode Key, ulong Modifiers)? ParseKey(string text)
    {
        ulong modifiers = 0;
        var parts = text.Split('+');
        foreach (var part in parts[..^1])
        {
            modifiers |= part.ToLowerInvariant() switch
            {
                "ctrl" => KeyMask.Of(KeyCode.LeftControl),
                "shift" => KeyMask.Of(KeyCode.LeftShift),
                "alt" => KeyMask.Of(KeyCode.LeftAlt),
                _ => ulong.MaxValue,
            };
        }
        if (modifiers == ulong.MaxValue || !Enum.TryParse(parts[^1], ignoreCase: true, out KeyCode key)
            || key is KeyCode.None or KeyCode.Escape || !Enum.IsDefined(key) || int.TryParse(parts[^1], out _))
            return null;
        return (key, modifiers);
    }
}
