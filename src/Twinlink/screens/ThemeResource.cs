using System.Text.Json;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// The catalogue of tile themes, in order, with the current theme of the selected save slot.
/// It is read once from the data asset "ThemeResource" when the game ships one, else the
/// catalogue built into the game is used.
/// </summary>
public sealed class ThemeResource
{
    public const string AssetName = "ThemeResource";

    private static ThemeResource? instance;

    // Read again in every game: the unlock flags and the current theme come from that game's store.
    static ThemeResource() => GameHost.RegisterSingletonReset(Reset);

    public List<Theme> themes = new();

    public static ThemeResource Instance
    {
        get
        {
            if (instance is null)
            {
                instance = Load();
                // Without this the first start would show every theme locked, the one in use too.
                instance.Initialize();
            }
            return instance;
        }
        set => instance = value;
    }

    /// <summary>Forgets the loaded catalogue; the next <see cref="Instance"/> reads it again.</summary>
    internal static void Reset() => instance = null;

    public List<Theme> Themes => themes;

    public int ThemeCount => themes.Count;

    /// <summary>The theme at <paramref name="index"/>, clamped into the catalogue; none when it is empty.</summary>
    public Theme? this[int index] => themes.Count == 0 ? null : themes[Math.Clamp(index, 0, themes.Count - 1)];

    /// <summary>The first theme with this id, or none.</summary>
    public Theme? this[string id] => themes.Find(t => t.id == id);

    public int GetIndex(Theme theme) => themes.IndexOf(theme);

    /// <summary>
    /// The theme chosen in the selected save slot; the first theme when none was chosen, none when
    /// the stored id names no theme. Setting it records the choice and puts its tiles on the board.
    /// </summary>
    public Theme? CurrentTheme
    {
        get
        {
            var id = Settings.CurrentTheme;
            return string.IsNullOrEmpty(id) ? this[0] : this[id];
        }
        set
        {
            if (value is null)
                return;
            Settings.CurrentTheme = value.id;
            if (ThemeManager.IsManagerActive())
                ThemeManager.Instance.UseTheme(value);
        }
    }

    public void Initialize()
    {
        var first = this[0];
        if (first is not null && !first.unlock)
            first.Unlock();
        for (var i = 0; i < themes.Count; i++)
            themes[i].Index = i;
    }

    public void GenerateID()
    {
        foreach (var theme in themes)
            theme.GenerateID();
    }

    /// <summary>The two tile sets the game ships with.</summary>
    public static ThemeResource CreateBuiltIn() => new()
    {
        themes =
        [
            new Theme { id = "7d1f0a52-3c8e-4b6a-9f21-5e0c8d4b2a71", name = "Classic", folder = Settings.THEME_PATH },
            new Theme { id = "c2b86e19-8a47-4d35-b0f3-91e6a7d5c408", name = "Animals", folder = Settings.THEME_PATH2 },
        ],
    };

    /// <summary>Reads a catalogue from its JSON text: {"themes":[{"id":..,"name":..,"folder":..}]}.</summary>
    public static ThemeResource Parse(string json)
    {
        var resource = new ThemeResource();
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("themes", out var list) || list.ValueKind != JsonValueKind.Array)
            return resource;
        foreach (var item in list.EnumerateArray())
        {
            var folder = Read(item, "folder");
            if (!IsFolderInsideAssets(folder))
            {
                Log.Warning($"{AssetName}: theme '{LogText.Escape(Read(item, "name"))}' names the folder '{LogText.Escape(folder)}', which is not a folder inside the assets; theme left out");
                continue;
            }
            resource.themes.Add(new Theme
            {
                id = Read(item, "id"),
                name = Read(item, "name"),
                folder = folder,
            });
        }
        return resource;
    }

    /// <summary>
    /// True for a folder below the tile pictures' root: relative, forward slashes, no empty, "." or ".."
    /// part, no control character. Empty is allowed too (the default tile set).
    /// </summary>
    public static bool IsFolderInsideAssets(string folder)
    {
        if (folder.Length == 0)
            return true;
        if (Path.IsPathRooted(folder) || folder.Contains('\\') || folder.Contains(':') || folder.Any(char.IsControl))
            return false;
        return folder.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
    }

    private static ThemeResource Load()
    {
        var path = Resources.FullPath(AssetName + ".json");
        if (Resources.Root is null || !File.Exists(path))
            return CreateBuiltIn();
        var text = Resources.LoadText(AssetName);
        if (text is null)
            return CreateBuiltIn();
        try
        {
            var parsed = Parse(text.Text);
            if (parsed.ThemeCount > 0)
                return parsed;
            Log.Warning($"{AssetName}: no themes in '{LogText.Escape(path)}'; using the built-in catalogue");
        }
        catch (JsonException e)
        {
            Log.Warning($"{AssetName}: cannot read '{LogText.Escape(path)}' ({LogText.Escape(e.Message)}); using the built-in catalogue");
        }
        return CreateBuiltIn();
    }

    private static string Read(JsonElement item, string key) =>
        item.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
