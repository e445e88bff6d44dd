namespace Twinlink.Services;

/// <summary>
/// A request to send text, built as the phone's share intent is: an action, a type, extras by key
/// and the title of the chooser that offers the targets. On the desktop the share panel is the
/// chooser.
/// </summary>
public sealed record SendTextRequest(string Action, string Type, IReadOnlyList<KeyValuePair<string, string>> Extras, string ChooserTitle)
{
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string EXTRA_SUBJECT = "android.intent.extra.SUBJECT";
    public const string EXTRA_TEXT = "android.intent.extra.TEXT";
    public const string TextPlain = "text/plain";

    /// <summary>The value of the extra <paramref name="key"/>, or null.</summary>
    public string? Extra(string key)
    {
        foreach (var extra in Extras)
        {
            if (extra.Key == key)
                return extra.Value;
        }
        return null;
    }
}
