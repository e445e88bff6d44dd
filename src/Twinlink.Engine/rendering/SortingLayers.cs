namespace Twinlink.Engine;

/// <summary>
/// Named drawing layers of the world, drawn in the order they are listed: "Default" first, then
/// "Foreground"; the game may add more (appended, so drawn over the earlier ones).
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public const string Foreground = "Foreground";

    private static readonly object gate = new();
    private static string[] layers = [Default, Foreground];

    static SortingLayers() => GameHost.RegisterSingletonReset(Reset);

    public static IReadOnlyList<string> Names => layers;

    /// <summary>Changes whenever a layer is added, so renderers can refresh a cached index.</summary>
    internal static int Version { get; private set; }

    /// <summary>Adds a layer on top of the existing ones (no change when it exists).</summary>
    public static void Register(string name)
    {
        lock (gate)
        {
            if (Array.IndexOf(layers, name) < 0)
            {
                layers = [.. layers, name];
                Version++;
            }
        }
    }

    private static void Reset()
    {
        lock (gate)
        {
            layers = [Default, Foreground];
            Version++;
        }
    }

    /// <summary>The drawing position of a layer; an unknown name counts as "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return Array.IndexOf(layers, Default);
        var index = Array.IndexOf(layers, name);
        return index >= 0 ? index : Array.IndexOf(layers, Default);
    }
}
