namespace Twinlink.Services;

/// <summary>
/// What the share panel offers: a title over it, an optional subject, the text and the link found
/// in it (null when the text holds none).
/// </summary>
public sealed record ShareContent(string Title, string? Subject, string Text, string? Link)
{
    /// <summary>The panel's title when the sharer gives none.</summary>
    public const string DefaultTitle = "Share";

    /// <summary>One address, shared as it is.</summary>
    public static ShareContent ForUrl(string url) => new(DefaultTitle, null, url, url);

    public static ShareContent ForRequest(SendTextRequest request)
    {
        var text = request.Extra(SendTextRequest.EXTRA_TEXT) ?? "";
        return new(request.ChooserTitle, request.Extra(SendTextRequest.EXTRA_SUBJECT), text, LastLink(text));
    }

    /// <summary>The last web address in <paramref name="text"/>, or null.</summary>
    public static string? LastLink(string text)
    {
        var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        for (var i = words.Length - 1; i >= 0; i--)
        {
            if (Uri.TryCreate(words[i], UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
                return words[i];
        }
        return null;
    }
}
