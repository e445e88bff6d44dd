namespace Twinlink.Engine;

/// <summary>
/// Files of the asset folder (the host sets it: beside the executable on the desktop, the
/// repository's assets/ or a temporary folder in tests), loaded by path without extension.
/// A missing file gives one log line naming it and a null or empty result; a damaged one is
/// reported by the backend that fails to read it. Loaded textures and clips are cached by path.
/// </summary>
public static class Resources
{
    private static readonly string[] PictureExtensions = [".png"];
    private static readonly string[] ClipExtensions = [".wav", ".ogg"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    private static readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);
    // Files already reported as missing or unreadable, so each costs the log one line, however often asked for.
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static IHostBackend? backend;

    static Resources() => GameHost.RegisterSingletonReset(Reset);

    /// <summary>The asset folder; null when the host has none (every load then misses).</summary>
    public static string? Root { get; private set; }

    /// <summary>Pixels per world unit given to loaded sprites.</summary>
    public static float SpritePixelsPerUnit { get; set; } = 100f;

    /// <summary>The new host's folder and backend, after the reset has emptied the caches.</summary>
    internal static void SetRoot(string? root, IHostBackend host)
    {
        Root = root is null ? null : Path.GetFullPath(root);
        backend = host;
    }

    private static void Reset()
    {
        // Textures and clips of an ended host's backend are gone with it.
        Root = null;
        backend = null;
        SpritePixelsPerUnit = 100f;
        sprites.Clear();
        clips.Clear();
        fonts.Clear();
        reported.Clear();
    }

    /// <summary>The full path of an asset path (forward slashes, relative to the asset folder).</summary>
    public static string FullPath(string path) =>
        Path.Combine(Root ?? ".", path.Replace('\\', '/').TrimStart('/'));

    /// <summary>
    /// Every picture in the folder <paramref name="path"/> and its subfolders, ordered by relative
    /// path with ordinal comparison (so "10.png" comes before "2.png"), each named after its file.
    /// A missing folder logs one line and gives an empty array; a damaged picture is left out.
    /// </summary>
    public static Sprite[] LoadAllSprites(string path)
    {
        var files = PictureFiles(path);
        var result = new List<Sprite>(files.Count);
        foreach (var file in files)
        {
            var sprite = LoadSpriteFile(file);
            if (sprite is not null)
                result.Add(sprite);
        }
        return [.. result];
    }

    /// <summary>
    /// The picture at <paramref name="index"/> (taken modulo their count) of the folder's pictures in
    /// the order of <see cref="LoadAllSprites"/>, loading that one alone; null when the folder has none
    /// or that picture is damaged. A screen that shows a few pictures of a set keeps the rest unloaded.
    /// </summary>
    public static Sprite? LoadSpriteOf(string path, int index)
    {
        var files = PictureFiles(path);
        return files.Count == 0 ? null : LoadSpriteFile(files[((index % files.Count) + files.Count) % files.Count]);
    }

    private static List<string> PictureFiles(string path)
    {
        var folder = FullPath(path);
        var files = new List<string>();
        if (!Directory.Exists(folder))
        {
            if (reported.Add(folder))
                Log.Warning($"Resources: no folder '{LogText.Escape(folder)}'");
            return files;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (HasExtension(file, PictureExtensions))
                files.Add(file);
        }
        files.Sort((a, b) => string.CompareOrdinal(
            Path.GetRelativePath(folder, a).Replace('\\', '/'),
            Path.GetRelativePath(folder, b).Replace('\\', '/')));
        return files;
    }

    /// <summary>Typed form of the loaders, as the game's code asks for them: Sprite[] only.</summary>
    public static T[] LoadAll<T>(string path)
        where T : class
    {
        if (typeof(T) == typeof(Sprite))
            return (T[])(object)LoadAllSprites(path);
        throw new NotSupportedException($"Resources.LoadAll<{typeof(T).Name}> is not supported");
    }

    /// <summary>A sprite, text asset or audio clip by path without extension; null (and one log line) when missing.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        if (typeof(T) == typeof(Sprite))
            return LoadSprite(path) as T;
        if (typeof(T) == typeof(TextAsset))
            return LoadText(path) as T;
        if (typeof(T) == typeof(AudioClip))
            return LoadClip(path) as T;
        throw new NotSupportedException($"Resources.Load<{typeof(T).Name}> is not supported; use LoadFont for fonts");
    }

    public static Sprite? LoadSprite(string path)
    {
        var file = Resolve(path, PictureExtensions);
        if (file is null)
            return null;
        return LoadSpriteFile(file);
    }

    /// <summary>A data file by name: tried as given, then with .json, .txt and .bytes.</summary>
    public static TextAsset? LoadText(string path)
    {
        var full = FullPath(path);
        foreach (var candidate in new[] { full, full + ".json", full + ".txt", full + ".bytes" })
        {
            if (!File.Exists(candidate))
                continue;
            try
            {
                return new TextAsset(Path.GetFileNameWithoutExtension(candidate), File.ReadAllBytes(candidate));
            }
            catch (IOException e)
            {
                Log.Warning($"Resources: cannot read '{LogText.Escape(candidate)}': {LogText.Escape(e.Message)}");
                return null;
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Warning($"Resources: cannot read '{LogText.Escape(candidate)}': {LogText.Escape(e.Message)}");
                return null;
            }
        }
        Log.Warning($"Resources: no file '{LogText.Escape(full)}'");
        return null;
    }

    public static AudioClip? LoadClip(string path)
    {
        var file = Resolve(path, ClipExtensions);
        if (file is null)
            return null;
        if (clips.TryGetValue(file, out var cached))
            return cached;
        var device = backend?.Audio;
        var id = device?.LoadClip(file) ?? default;
        // A clip the device could not read still exists by name and plays silence.
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(file), id, WaveLength(file));
        clips[file] = clip;
        return clip;
    }

    /// <summary>
    /// A font by path without extension (.ttf or .otf), rasterised at <paramref name="baseSize"/>
    /// with the printable ASCII range and every character of <paramref name="characters"/>.
    /// A missing file gives <see cref="Font.Default"/> and one log line.
    /// </summary>
    public static Font LoadFont(string path, int baseSize, string characters = "")
    {
        var file = Resolve(path, FontExtensions);
        if (file is null || backend is null || reported.Contains(file))
            return Font.Default;
        var key = $"{file}|{baseSize}|{characters}";
        if (fonts.TryGetValue(key, out var cached))
            return cached;
        var id = backend.Renderer.LoadFont(file, baseSize, Codepoints(characters));
        // The backend answers a file it cannot read with its built-in font, and has said so once.
        if (id.Value == 0)
        {
            reported.Add(file);
            return Font.Default;
        }
        var font = new Font(Path.GetFileNameWithoutExtension(file), id, baseSize);
        fonts[key] = font;
        return font;
    }

    /// <summary>The printable ASCII range and every character of <paramref name="characters"/>, ascending, each once.</summary>
    /// <remarks>Sorted in a plain array: a sorted set of ints was some forty methods for the JIT to compile before the first frame.</remarks>
    internal static int[] Codepoints(string characters)
    {
        var points = new int[0x7F - 0x20 + characters.Length];
        var count = 0;
        for (var c = 0x20; c <= 0x7E; c++)
            points[count++] = c;
        for (var i = 0; i < characters.Length; i += char.IsSurrogatePair(characters, i) ? 2 : 1)
            points[count++] = char.ConvertToUtf32(characters, i);
        return SortedDistinct(points, count);
    }

    /// <summary>The first <paramref name="count"/> of <paramref name="points"/>, ascending, each once (sorts them in place).</summary>
    internal static int[] SortedDistinct(int[] points, int count)
    {
        Array.Sort(points, 0, count);
        var distinct = 0;
        for (var i = 0; i < count; i++)
        {
            if (distinct == 0 || points[i] != points[distinct - 1])
                points[distinct++] = points[i];
        }
        var result = new int[distinct];
        Array.Copy(points, result, distinct);
        return result;
    }

    private static Sprite? LoadSpriteFile(string file)
    {
        if (sprites.TryGetValue(file, out var cached))
            return cached;
        if (PngHeader.Refusal(file) is { } refusal)
        {
            Log.Warning($"Resources: picture '{LogText.Escape(file)}' not loaded: it {refusal}");
            sprites[file] = null;
            return null;
        }
        var texture = backend?.Renderer.LoadTexture(file) ?? TextureInfo.None;
        var sprite = texture.IsValid
            ? Sprite.Create(Path.GetFileNameWithoutExtension(file), texture, SpritePixelsPerUnit)
            : null;
        sprites[file] = sprite;
        return sprite;
    }

    private static string? Resolve(string path, string[] extensions)
    {
        var full = FullPath(path);
        if (HasExtension(full, extensions) && File.Exists(full))
            return full;
        foreach (var ext in extensions)
        {
            if (File.Exists(full + ext))
                return full + ext;
        }
        if (reported.Add(full))
            Log.Warning($"Resources: no file '{LogText.Escape(full)}' ({string.Join(" or ", extensions)})");
        return null;
    }

    private static bool HasExtension(string file, string[] extensions)
    {
        foreach (var ext in extensions)
        {
            if (file.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static string Tag(BinaryReader reader) => System.Text.Encoding.ASCII.GetString(reader.ReadBytes(4));

    /// <summary>Length of a PCM WAV file from its header; 0 when it is not one.</summary>
    internal static float WaveLength(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var reader = new BinaryReader(stream);
            if (stream.Length < 12 || Tag(reader) != "RIFF")
                return 0f;
            reader.ReadInt32();
            if (Tag(reader) != "WAVE")
                return 0f;
            var byteRate = 0;
            while (stream.Position + 8 <= stream.Length)
            {
                var id = Tag(reader);
                var size = reader.ReadInt32();
                if (id == "fmt " && size >= 16)
                {
                    reader.ReadInt16();
                    reader.ReadInt16();
                    reader.ReadInt32();
                    byteRate = reader.ReadInt32();
                    stream.Position += size - 12;
                }
                else if (id == "data")
                {
                    return byteRate > 0 ? (float)size / byteRate : 0f;
                }
                else
                {
                    stream.Position += size + (size & 1);
                }
            }
        }
        catch (IOException)
        {
            // Includes a file cut short: a truncated header has no length.
        }
        return 0f;
    }
}
