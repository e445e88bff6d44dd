/*
 * Turns a stored object into the requested type or falls back to the caller's default. A missing
 * key arrives as null and gives the default silently; a value of another type gives it with a
 * logged warning, and the stored value is left as it is.
 */
using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>The typed reads both stores share, over a value held as a boxed int, a string or anything else found on disk.</summary>
internal static class PrefsValues
{
    public static int ReadInt(string key, object? value, int defaultValue)
    {
        switch (value)
        {
            case null:
                return defaultValue;
            // Matches a boxed int only. A boxed long is not narrowed but falls through to the
            // warning and the default.
            case int i:
                return i;
            default:
                Log.Warning("Preference " + key + " holds " + Describe(value) + " where an integer is read; using " + defaultValue);
                return defaultValue;
        }
    }

    public static string ReadString(string key, object? value, string defaultValue)
    {
        switch (value)
        {
            case null:
                return defaultValue;
            case string s:
                return s;
            default:
                Log.Warning("Preference " + key + " holds " + Describe(value) + " where a string is read; using \"" + defaultValue + "\"");
                return defaultValue;
        }
    }

    /// <summary>
    /// Callers have handled null before this point, so the last arm can ask the value for its type.
    /// </summary>
    private static string Describe(object value) => value switch
    {
        int => "an integer",
        string => "a string",
        long => "an integer outside the 32-bit range",
        double => "a real number",
        byte[] => "binary data",
        _ => "a " + value.GetType().Name,
    };
}
