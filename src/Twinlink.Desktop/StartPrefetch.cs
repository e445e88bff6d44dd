using System.Runtime.CompilerServices;
using System.Text.Json;
using Raylib_cs;
using Twinlink.Engine;
using Image = Raylib_cs.Image;

namespace Twinlink.Desktop;

/// <summary>
/// Work the first screen needs that can run beside the window's opening, on a thread of its own while
/// raylib and the GL driver start on the main thread (about 165 ms of one core on llvmpipe): the
/// pictures of the interface and of the packed tile sets are read and decoded to RGBA, and the JSON
/// reader the packing lists are read with is loaded and run once. The renderer takes a decoded picture
/// instead of reading its file again and sends it to its texture itself, on the main thread. What the
/// game has not asked for by its first frame is let go then.
/// </summary>
internal sealed class StartPrefetch : IDisposable
{
    // The folders under the assets whose pictures the home screen shows (icons, faces, the card, the
    // packed tile sets), top level only; decoded they are about 4 MB.
    private static readonly string[] PictureFolders = ["ui", "Atlas", "atlases"];

    // Boxed, so the dictionary runs the shared code of reference values instead of code the JIT would
    // compile for this value type before the first frame.
    private readonly Dictionary<string, StrongBox<Image>> decoded = new(StringComparer.Ordinal);
    private readonly Task work;
    private bool released;

    private StartPrefetch(string assets) => work = Task.Run(() => Run(assets));

    /// <summary>Starts reading the pictures under <paramref name="assets"/> on another thread.</summary>
    public static StartPrefetch Start(string assets) => new(Path.GetFullPath(assets));

    /// <summary>
    /// The decoded RGBA picture of <paramref name="path"/> (the caller owns it from now on), or null when
    /// it was not read ahead (or could not be: the caller then reads it and says what is wrong).
    /// Waits for the read-ahead when it is still under way.
    /// </summary>
    public Image? Take(string path)
    {
        if (released)
            return null;
        work.Wait();
        return decoded.Remove(Path.GetFullPath(path), out var image) ? image.Value : null;
    }

    /// <summary>Lets go of every picture not taken; later takes get nothing.</summary>
    public void Release()
    {
        if (released)
            return;
        released = true;
        work.Wait();
        foreach (var image in decoded.Values)
            Raylib.UnloadImage(image.Value);
        decoded.Clear();
        ReturnFreedMemory();
    }

    // The pictures were decoded on another thread, so glibc kept them in that thread's own arena; once
    // they and the copies sent to textures are freed, those pages would stay resident for the whole
    // run (handed back, 2.6 MB less resident on the home screen) unless handed back.
    private static void ReturnFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to hand back this way.
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    public void Dispose() => Release();

    private void Run(string assets)
    {
        try
        {
            foreach (string folder in PictureFolders)
            {
                string full = Path.Combine(assets, folder);
                if (!Directory.Exists(full))
                    continue;
                foreach (string file in Directory.EnumerateFiles(full, "*.png"))
                    Decode(file);
                foreach (string file in Directory.EnumerateFiles(full, "*.json"))
                    ReadJson(file);
            }
        }
        catch (Exception e)
        {
            // Only a head start: whatever was not read here is read where it is asked for, and any
            // fault is met again there, where the game reports it.
            Log.Debug($"start prefetch stopped: {LogText.Escape(e.Message)}");
        }
    }

    private void Decode(string file)
    {
        // A picture the game would refuse (too large, not a PNG) is left to the game to name.
        if (PngHeader.Refusal(file) != null)
            return;
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
            return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        decoded[file] = new StrongBox<Image>(image);
    }

    // Loads the JSON reader and its code once, off the main thread; what is read is not kept.
    private static void ReadJson(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Walk(doc.RootElement);
        }
        catch (JsonException)
        {
            // The game reads it again and says what is wrong with it.
        }
    }

    private static void Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                    Walk(property.Value);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Walk(item);
                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
            case JsonValueKind.Number:
                _ = element.TryGetSingle(out _);
                break;
        }
    }
}
