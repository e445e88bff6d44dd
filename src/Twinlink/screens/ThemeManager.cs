using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// The tile picture set in use, process-wide: the pictures of the folder "Atlas/" + <see cref="themeName"/>
/// numbered "1", "2", ... in load order. Where a packed texture of the same pictures exists
/// ("atlases/" + name, a PNG with a JSON list of rectangles) the set is cut from it, so the whole
/// board draws from one texture.
/// </summary>
public sealed class ThemeManager : SingletonComponent<ThemeManager>
{
    public const string PicturesRoot = "Atlas/";
    public const string PackedRoot = "atlases/";

    /// <summary>The folder of tile pictures to load; empty: the current theme's folder.</summary>
    public string themeName = "";

    public Dictionary<string, Sprite> spritedict = new();

    private bool loaded;

    /// <summary>Raised after a different tile set was loaded, so the boards on screen redraw.</summary>
    public static event Action? SpritesChanged;

    // Handlers of an ended game's boards are gone with them.
    static ThemeManager() => GameHost.RegisterSingletonReset(ForgetHandlers);

    /// <summary>True when the set in use was cut from a packed texture.</summary>
    public bool IsPacked { get; private set; }

    /// <summary>A picture of the set (the first), whose size stands for all of them; none when the set is empty.</summary>
    public Sprite? ReferenceSprite
    {
        get
        {
            EnsureLoaded();
            return spritedict.GetValueOrDefault("1");
        }
    }

    public override void Start() => EnsureLoaded();

    public Sprite? GetSprite(string spriteName)
    {
        // The board may ask before this component's first frame (a screen that builds its board at once).
        EnsureLoaded();
        return spritedict.GetValueOrDefault(spriteName);
    }

    /// <summary>Switches to a theme's tile set; the board redraws when the set changed.</summary>
    public void UseTheme(Theme theme) => UseTileSet(theme.folder);

    public void UseTileSet(string folder)
    {
        if (loaded && folder == themeName)
            return;
        themeName = folder;
        Load();
        SpritesChanged?.Invoke();
    }

    private static void ForgetHandlers() => SpritesChanged = null;

    private void EnsureLoaded()
    {
        if (!loaded)
            Load();
    }

    private void Load()
    {
        loaded = true;
        if (string.IsNullOrEmpty(themeName))
        {
            var current = ThemeResource.Instance.CurrentTheme;
            themeName = string.IsNullOrEmpty(current?.folder) ? Settings.THEME_PATH : current.folder;
        }
        spritedict = new Dictionary<string, Sprite>();
        var packed = LoadPacked(themeName);
        IsPacked = packed is not null;
        var pictures = packed ?? Resources.LoadAll<Sprite>(PicturesRoot + themeName);
        var counter = 1;
        foreach (var picture in pictures)
        {
            // A picture whose own name is already a key is left out; the count does not move.
            if (spritedict.ContainsKey(picture.Name))
                continue;
            spritedict.Add(counter.ToString(CultureInfo.InvariantCulture), picture);
            counter++;
        }
    }

    /// <summary>
    /// The set cut from its packed texture, in the order of the packing list; none when there is no
    /// packed texture or it does not hold exactly the pictures of the folder (then the folder is read).
    /// </summary>
    private static Sprite[]? LoadPacked(string folder)
    {
        if (Resources.Root is null)
            return null;
        var listFile = Resources.FullPath(PackedRoot + folder + ".json");
        var pictureFolder = Resources.FullPath(PicturesRoot + folder);
        if (!File.Exists(listFile) || !Directory.Exists(pictureFolder))
            return null;

        List<(string Name, RectF Rect)> entries;
        try
        {
            entries = ReadPackingList(File.ReadAllText(listFile));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Warning($"ThemeManager: cannot read '{LogText.Escape(listFile)}' ({LogText.Escape(e.Message)}); loading the folder instead");
            return null;
        }

        var names = Directory.EnumerateFiles(pictureFolder, "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(pictureFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .Select(f => f[..^4])
            .ToList();
        if (!names.SequenceEqual(entries.Select(e => e.Name)))
        {
            Log.Warning($"ThemeManager: '{LogText.Escape(listFile)}' does not match the pictures of '{LogText.Escape(pictureFolder)}'; loading the folder instead");
            return null;
        }

        var sheet = Resources.LoadSprite(PackedRoot + folder);
        if (sheet is null)
            return null;
        // A rectangle off the page would cut a blank tile.
        var outside = entries.FindIndex(e => e.Rect.X < 0 || e.Rect.Y < 0 || e.Rect.Width <= 0 || e.Rect.Height <= 0
            || e.Rect.X + e.Rect.Width > sheet.Texture.Width || e.Rect.Y + e.Rect.Height > sheet.Texture.Height);
        if (outside >= 0)
        {
            var rect = entries[outside].Rect;
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"ThemeManager: '{LogText.Escape(listFile)}' places '{LogText.Escape(entries[outside].Name)}' at {rect.X},{rect.Y} {rect.Width} x {rect.Height}, outside the {sheet.Texture.Width} x {sheet.Texture.Height} page; loading the folder instead"));
            return null;
        }
        var result = new Sprite[entries.Count];
        // Named by file name, as the folder's own pictures are, so a packed set numbers the same pictures.
        for (var i = 0; i < entries.Count; i++)
            result[i] = new Sprite(Path.GetFileName(entries[i].Name), sheet.Texture, entries[i].Rect, new Vector2(0.5f, 0.5f), sheet.PixelsPerUnit);
        return result;
    }

    /// <summary>Reads {"sprites":[{"name":..,"x":..,"y":..,"w":..,"h":..}]} (pixels, origin top left).</summary>
    internal static List<(string Name, RectF Rect)> ReadPackingList(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = new List<(string, RectF)>();
        foreach (var item in doc.RootElement.GetProperty("sprites").EnumerateArray())
        {
            list.Add((
                item.GetProperty("name").GetString() ?? "",
                new RectF(
                    item.GetProperty("x").GetSingle(),
                    item.GetProperty("y").GetSingle(),
                    item.GetProperty("w").GetSingle(),
                    item.GetProperty("h").GetSingle())));
        }
        return list;
    }
}
