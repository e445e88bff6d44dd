namespace Twinlink.Screens;

/// <summary>
/// What a screen is opened with: string keys ("difficultLevel", "gameMode", "isSavedGame",
/// "previousScene") to values of any type. The loader hands it to the new screen's controller.
/// </summary>
public sealed class GeneralOptions : Dictionary<string, object?>
{
    public GeneralOptions()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>
    /// Options from alternating keys and values: key 1, value 1, key 2, value 2 ... A key given twice
    /// or one that is not a string fails.
    /// </summary>
    public static GeneralOptions Create(params object?[] items)
    {
        var options = new GeneralOptions();
        if (items.Length % 2 != 0)
            throw new ArgumentException("Number of items not even!", nameof(items));
        for (var i = 0; i < items.Length; i += 2)
        {
            var key = items[i] as string ?? throw new ArgumentException($"option key {i / 2} is not a string", nameof(items));
            options.Add(key, items[i + 1]);
        }
        return options;
    }
}
