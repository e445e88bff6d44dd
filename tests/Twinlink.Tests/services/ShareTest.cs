/*
 * Checks rating and sharing, from the call in HomeServices or ShareHelper to the opened address,
 * the send request or the share panel. The constructor opens a plain screen on the ads rig and
 * records sounds through the static GameSounds.Player. Some tests swap that player for a probe
 * that looks at the state at the moment of the click, which proves the order of click and action.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Services;

namespace Twinlink.Tests.Services;

[Collection("Singletons")]
public sealed class ShareTest : IDisposable
{
    private readonly AdsRig rig = new();
    private readonly List<string> sounds = [];

    public ShareTest()
    {
        rig.Open("Plain");
        GameSounds.Player = sounds.Add;
    }

    public void Dispose()
    {
        // The player is static, so it is cleared here to keep later tests from adding to this
        // test's list.
        GameSounds.Player = null;
        rig.Dispose();
    }

    [Theory]
    [InlineData(null, "https://play.google.com/store/apps/details?id=com.twinlink.game")]
    [InlineData("org.example.otherbuild", "https://play.google.com/store/apps/details?id=org.example.otherbuild")]
    public void RateOpensTheStorePageOfTheAppIdOfThisRunThenClicks(string? packageId, string address)
    {
        // With null the setting keeps its default, which gives the com.twinlink.game address.
        if (packageId is not null)
            Settings.PackageId = packageId;
        var services = new GameObject("Home").AddComponent<HomeServices>();
        // Starts at -1 so that a missing click can't pass for a click before the page opened,
        // which would give 0.
        var openedAtClick = -1;
        GameSounds.Player = clip => openedAtClick = rig.Host.OpenedUrls.Count;

        services.rate();

        Assert.Equal([address], rig.Host.OpenedUrls);
        Assert.Equal(1, openedAtClick);
    }

    [Theory]
    [InlineData(null, "https://play.google.com/store/apps/details?id=com.twinlink.game")]
    [InlineData("org.example.otherbuild", "https://play.google.com/store/apps/details?id=org.example.otherbuild")]
    public void ShareClicksThenOffersTheStorePageOfTheAppIdOfThisRun(string? packageId, string address)
    {
        if (packageId is not null)
            Settings.PackageId = packageId;
        var services = new GameObject("Home").AddComponent<HomeServices>();
        // Stays null if no click comes, and Assert.False fails on null as well as on true.
        bool? panelAtClick = null;
        GameSounds.Player = clip => panelAtClick = EngineObject.FindObjectOfType<SharePanel>() is not null;

        services.ShareIntent();
        rig.Host.StepFrames(1);

        Assert.False(panelAtClick);
        var panel = EngineObject.FindObjectOfType<SharePanel>()!;
        // A share from the home screen has no subject, and the address serves as both text and
        // link.
        Assert.Equal(new ShareContent("Share", null, address, address), panel.Content);
        Assert.Empty(rig.Host.OpenedUrls);
    }

    [Fact]
    public void ShareTextUniversalBuildsTheSendRequestAndCallsBackAtOnce()
    {
        var calls = new List<(bool, int, bool PanelOpen)>();

        // The callback notes whether the panel exists, so the expected (true, 1, true) means it
        // ran inside the call with the panel already open.
        var request = ShareHelper.ShareTextUniversal("Twinlink", "I scored 1280!", "https://example.org/x",
            (done, code) => calls.Add((done, code, EngineObject.FindObjectOfType<SharePanel>() is not null)));

        Assert.Equal([(true, 1, true)], calls);
        Assert.Equal("android.intent.action.SEND", request.Action);
        Assert.Equal("text/plain", request.Type);
        Assert.Equal("Share your high score", request.ChooserTitle);
        // The text extra joins message and link with two spaces, and the subject comes first.
        Assert.Equal(
        [
            new("android.intent.extra.SUBJECT", "Twinlink"),
            new("android.intent.extra.TEXT", "I scored 1280!  https://example.org/x"),
        ], request.Extras);
        rig.Host.StepFrames(1);
        var panel = EngineObject.FindObjectOfType<SharePanel>()!;
        Assert.Equal(new ShareContent("Share your high score", "Twinlink", "I scored 1280!  https://example.org/x", "https://example.org/x"),
            panel.Content);
        Assert.Contains("Share your high score", rig.Host.DrawnTexts());
    }

    [Fact]
    public void ShareUrlSharesTheConfiguredStorePageWithoutACallback()
    {
        // Set to another id to show that ShareURL does not follow it, unlike rate and ShareIntent:
        // the address below still ends in com.twinlink.game.
        Settings.PackageId = "org.example.otherbuild";

        var request = ShareHelper.ShareURL("Twinlink", "Play with me");

        Assert.Equal("Play with me  https://play.google.com/store/apps/details?id=com.twinlink.game",
            request.Extra(SendTextRequest.EXTRA_TEXT));
    }

    [Theory]
    [InlineData("CopyText", "I scored 1280!  https://example.org/x", null)]
    [InlineData("CopyLink", "https://example.org/x", null)]
    [InlineData("OpenLink", null, "https://example.org/x")]
    [InlineData("Close", null, null)]
    public void ThePanelsButtonsCopyOpenOrClose(string button, string? clipboard, string? opened)
    {
        // The callback is optional; null is passed here.
        ShareHelper.ShareTextUniversal("Twinlink", "I scored 1280!", "https://example.org/x", null);
        rig.Host.StepFrames(1);

        var rect = GameObject.Find(button)!.GetComponent<RectTransform>()!.ScreenRect;
        rig.Host.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));

        Assert.Equal(clipboard, rig.Host.Clipboard);
        Assert.Equal(opened is null ? [] : [opened], rig.Host.OpenedUrls);
        // Copying or opening a link leaves the panel up; only Close removes it.
        Assert.Equal(button != "Close", EngineObject.FindObjectOfType<SharePanel>() is not null);
        Assert.Equal(clipboard is not null, rig.Host.DrawnTexts().Contains(SharePanel.CopiedText));
        // Exactly one click is heard over the share call and the tap together.
        Assert.Equal(["click"], sounds);
    }

    [Fact]
    public void AShareWithoutALinkOffersNoLinkButtons()
    {
        ShareHelper.ShareTextUniversal("Twinlink", "no link here", "", null);
        rig.Host.StepFrames(1);

        // An empty link is stored as null, and the panel then leaves out both link buttons.
        Assert.Null(EngineObject.FindObjectOfType<SharePanel>()!.Content.Link);
        Assert.Null(GameObject.Find("CopyLink"));
        Assert.Null(GameObject.Find("OpenLink"));
        // Shows that the panel did build its buttons, so the two missing ones were left out on
        // purpose.
        Assert.NotNull(GameObject.Find("CopyText"));
    }
}
