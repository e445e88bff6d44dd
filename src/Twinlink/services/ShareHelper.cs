namespace Twinlink.Services;

/// <summary>Sharing a text with a subject through the chooser, as the phone's send intent does.</summary>
public static class ShareHelper
{
    public const string ChooserTitle = "Share your high score";

    /// <summary>
    /// Offers <paramref name="message"/>, two spaces and <paramref name="url"/> under the subject
    /// <paramref name="title"/> in the share panel. <paramref name="callback"/> hears (true, 1) at
    /// once: what the player then picks is not waited for.
    /// </summary>
    public static SendTextRequest ShareTextUniversal(string title, string message, string url, Action<bool, int>? callback)
    {
        var text = message + "  " + url;
        var request = new SendTextRequest(SendTextRequest.ACTION_SEND, SendTextRequest.TextPlain,
        [
            new(SendTextRequest.EXTRA_SUBJECT, title),
            new(SendTextRequest.EXTRA_TEXT, text),
        ], ChooserTitle);
        SharePanel.Open(ShareContent.ForRequest(request));
        callback?.Invoke(true, 1);
        return request;
    }

    /// <summary>Shares <paramref name="message"/> with the game's store page.</summary>
    public static SendTextRequest ShareURL(string title, string message) =>
        ShareTextUniversal(title, message, StorePage.ConfiguredAddress, null);
}
