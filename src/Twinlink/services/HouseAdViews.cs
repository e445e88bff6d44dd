/*
 * Builds the house ads' graphics on one canvas object and is the clock the house network depends
 * on. Create must run first, since it sets the network and font that the other methods use. From
 * then on Update counts down the scheduled actions, which is how delayed loads finish, and
 * advances a showing video, while LateUpdate decides whether the banner strip is visible. The
 * strip is built once and refilled by ShowBannerAd, whereas the interstitial and video overlays
 * are built for a showing and destroyed on closing. Playback state stays in HouseRewardedVideo;
 * this class only reads it to draw the progress.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Services;

/// <summary>
/// Draws the house ads over every screen, from one object kept across screen loads: the banner
/// strip at the bottom, the interstitial and the rewarded video. It also runs the network's
/// timers on frame time, plays the shown video, and reports leaving the game while it plays.
/// </summary>
internal sealed class HouseAdViews : Component
{
    public const string ObjectName = "HouseAds";
    public const string BannerName = "Banner";
    public const string InterstitialName = "Interstitial";
    public const string VideoName = "RewardedVideo";
    public const string CloseName = "Close";

    /// <summary>Over every screen's canvases, the share panel included.</summary>
    public const int CanvasOrder = 1000;

    public const float BannerHeight = 64f;

    private static readonly Color BannerColor = new(24, 36, 58);
    private static readonly Color FullScreenColor = new(14, 18, 28, 240);
    private static readonly Color VideoColor = new(14, 18, 28);
    private static readonly Color BarColor = new(60, 70, 90);

    /// <summary>
    /// Left is the frame time still to run, in seconds. The list keeps the order of the Schedule
    /// calls, not the order of expiry.
    /// </summary>
    private readonly List<(float Left, Action Action)> timers = [];
    /// <summary>
    /// Scratch list for Update, kept as a field so that it is reused from frame to frame; it is
    /// empty between updates.
    /// </summary>
    private readonly List<Action> due = [];
    /// <summary>
    /// This field, the font and the banner fields have no value until Create fills them, so the
    /// component only works when made through Create.
    /// </summary>
    private HouseAdNetwork network = null!;
    private Font font = null!;
    private GameObject bannerStrip = null!;
    private Label bannerHeadline = null!;
    private Label bannerTagline = null!;
    private Label bannerTag = null!;
    private Image bannerPicture = null!;
    private GameObject? interstitial;
    private GameObject? video;
    private Image? videoFill;
    private Label? videoCountdown;
    private Label? videoFooter;
    /// <summary>
    /// The whole second the countdown last showed, so its texts are set only when that changes; -1
    /// means nothing has been written yet.
    /// </summary>
    private int shownSecond = -1;

    /// <summary>The banner view the network made; drawn by the strip.</summary>
    public HouseBannerView? Banner { get; set; }

    /// <summary>
    /// The order matters at the end: BuildBanner makes labels with the font, so the font is loaded
    /// before it, and the network is set before the first Update reads it.
    /// </summary>
    public static HouseAdViews Create(HouseAdNetwork network)
    {
        var root = new GameObject(ObjectName);
        DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        var views = root.AddComponent<HouseAdViews>();
        views.network = network;
        views.font = UiAssets.LoadFont(40);
        views.BuildBanner();
        return views;
    }

    /// <summary>
    /// Only Update counts the time down, so the action never runs inside this call, even for a wait
    /// of zero. HouseAdNetwork.After handles zero itself by calling the action at once.
    /// </summary>
    public void Schedule(float seconds, Action action) => timers.Add((seconds, action));

    public override void Update()
    {
        var dt = Time.DeltaTime;
        // Goes backwards because RemoveAt shifts only the entries after i, which have been visited
        // already. With frames of 0.25 s, a 1 s timer goes 0.75, 0.5, 0.25, 0 and comes due on the
        // fourth update.
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            var (left, action) = timers[i];
            left -= dt;
            if (left > 0f)
            {
                timers[i] = (left, action);
                continue;
            }
            timers.RemoveAt(i);
            // Inserting at the front undoes the backward sweep: if the first and third timers come
            // due together, the third is inserted, then the first ahead of it, so they run in the
            // order they were scheduled.
            due.Insert(0, action);
        }
        // Run after the sweep: an action may schedule the next timer.
        foreach (var action in due)
            action();
        due.Clear();

        // Comes after the timers, so a video that one of their actions put up already plays in
        // this frame. Play goes before ShowProgress so that the bar and countdown include this
        // frame's time.
        if (network.Video.IsShowing)
        {
            network.Video.Play(dt);
            ShowProgress(network.Video);
        }
    }

    public override void LateUpdate()
    {
        // Checked each frame, so the strip follows a change of screen, a hidden view or a finished
        // load without being told. The scene search comes last and is skipped when there is no
        // shown, loaded banner.
        var show = Banner is { IsShown: true } banner && banner.IsLoaded() && FindObjectOfType<BannerSlot>() is not null;
        if (bannerStrip.ActiveSelf != show)
            bannerStrip.SetActive(show);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
            network.Video.LeftApplication();
    }

    internal void ShowBannerAd(HouseBannerView banner)
    {
        // A view that is no longer the current Banner must not overwrite the strip, and one with
        // no ad has nothing to draw. This only fills in the contents; LateUpdate makes the strip
        // visible.
        if (banner != Banner || banner.Ad is not { } ad)
            return;
        bannerHeadline.Text = ad.Headline;
        bannerTagline.Text = ad.Tagline;
        bannerTag.Text = TagText(HouseAdUnits.IsTest(banner.AdUnitId));
        bannerPicture.Sprite = Picture(ad, 0);
    }

    internal void ShowInterstitial(HouseAd ad, bool test, Action close)
    {
        // Takes down an overlay still up, since the field can hold just one and the older would
        // otherwise stay on the canvas with nothing to remove it.
        CloseInterstitial();
        var overlay = ScreenKit.Dimmer(Transform, InterstitialName, FullScreenColor).Transform;
        ScreenKit.Panel(overlay, "Card", Place.TopLeft(new Vector2(40, 170), new Vector2(460, 620)), Palette.Paper);
        Tag(overlay, new Vector2(64, 194), test);
        ScreenKit.Label(overlay, "Headline", ad.Headline, font, TextSize.Heading, Palette.Ink,
            Place.TopLeft(new Vector2(40, 236), new Vector2(460, 80)));
        // A pulse of -1 matches no tile index, so all three tiles stay still.
        Tiles(overlay, ad, 420f, 110f, -1);
        var body = ScreenKit.Label(overlay, "Body", ad.Body, font, TextSize.Small, Palette.Ink,
            Place.TopLeft(new Vector2(80, 500), new Vector2(380, 150)));
        body.WordWrap = true;
        ScreenKit.Button(overlay, CloseName, Place.TopLeft(new Vector2(150, 676), new Vector2(240, 80)), "Close", font,
            TextSize.Medium, Palette.GameButton, close, pressedScale: 0.95f);
        interstitial = overlay.GameObject;
    }

    internal void CloseInterstitial()
    {
        Destroy(interstitial);
        interstitial = null;
    }

    internal void ShowVideo(HouseAd ad, bool test, HouseRewardedVideo player)
    {
        CloseVideo();
        var overlay = ScreenKit.Dimmer(Transform, VideoName, VideoColor).Transform;
        Tag(overlay, new Vector2(20, 30), test);
        videoCountdown = ScreenKit.Label(overlay, "Countdown", "", font, 26f, Palette.Text,
            Place.TopLeft(new Vector2(20, 62), new Vector2(320, 40)), TextAnchor.MiddleLeft);
        // The button calls the player, not CloseVideo, because closing must go through the object
        // that holds the playback state.
        ScreenKit.Button(overlay, CloseName, Place.TopLeft(new Vector2(384, 24), new Vector2(136, 64)), "Close", font,
            TextSize.Small, Palette.GameButton, player.Close, pressedScale: 0.95f);
        ScreenKit.Label(overlay, "Headline", ad.Headline, font, TextSize.Heading, Palette.Gold,
            Place.TopLeft(new Vector2(20, 230), new Vector2(500, 80)));
        Tiles(overlay, ad, 420f, 130f, 1);
        var body = ScreenKit.Label(overlay, "Body", ad.Body, font, TextSize.Small, Palette.Text,
            Place.TopLeft(new Vector2(50, 530), new Vector2(440, 150)));
        body.WordWrap = true;
        ScreenKit.Element(overlay, "Bar", Place.TopLeft(new Vector2(40, 790), new Vector2(460, 20))).AddComponent<Image>().Color = BarColor;
        // Same rectangle as the bar and made after it, so it is drawn on top and covers it from
        // one side as FillAmount rises from 0 to 1.
        videoFill = ScreenKit.Element(overlay, "Progress", Place.TopLeft(new Vector2(40, 790), new Vector2(460, 20))).AddComponent<Image>();
        videoFill.Color = Palette.Gold;
        videoFill.Type = ImageType.Filled;
        videoFill.FillMethod = FillMethod.Horizontal;
        videoFill.FillAmount = 0f;
        videoFooter = ScreenKit.Label(overlay, "Footer", "", font, 24f, Palette.Text,
            Place.TopLeft(new Vector2(20, 824), new Vector2(500, 40)));
        video = overlay.GameObject;
        // Forces the first ShowProgress to write the texts. If a 5 s video were closed in its
        // first second, the field would still hold 5, and the next video's new labels would stay
        // empty until 4.
        shownSecond = -1;
        ShowProgress(player);
    }

    internal void CloseVideo()
    {
        Destroy(video);
        video = null;
        // Clearing these makes ShowProgress return early instead of writing to destroyed objects.
        videoFill = null;
        videoCountdown = videoFooter = null;
    }

    private void ShowProgress(HouseRewardedVideo player)
    {
        if (videoFill is null || videoCountdown is null || videoFooter is null)
            return;
        var length = network.VideoSeconds;
        // A length of zero counts as full, which avoids dividing by it. With 2.3 s played of 5,
        // the fill is 0.46 and the 2.7 s left round up to "Reward in 3 s".
        videoFill.FillAmount = length <= 0f ? 1f : player.Played / length;
        var left = player.Watched ? 0 : (int)MathF.Ceiling(length - player.Played);
        if (left == shownSecond)
            return;
        shownSecond = left;
        videoCountdown.Text = player.Watched ? "Reward earned" : $"Reward in {left} s";
        videoFooter.Text = player.Watched ? "Close the ad to collect it" : "Watch to the end for the reward";
    }

    private void BuildBanner()
    {
        // Coordinates assume a 540 by 960 canvas: the top is at 960 - 64 = 896, so the strip ends
        // at the bottom edge.
        var strip = ScreenKit.Element(Transform, BannerName, Place.TopLeft(new Vector2(0, 960 - BannerHeight), new Vector2(540, BannerHeight)));
        strip.AddComponent<Image>().Color = BannerColor;
        var edge = ScreenKit.Element(strip.Transform, "Edge", Place.TopLeft(Vector2.Zero, new Vector2(540, 2)));
        edge.AddComponent<Image>().Color = Palette.Gold;
        bannerTag = Tag(strip.Transform, new Vector2(6, 6), test: false);
        var card = ScreenKit.Element(strip.Transform, "Card", Place.TopLeft(new Vector2(58, 7), new Vector2(50, 52))).AddComponent<Image>();
        card.Sprite = Resources.LoadSprite(UiAssets.Card);
        bannerPicture = ScreenKit.Element(card.Transform, "Picture", Place.Fill).AddComponent<Image>();
        bannerPicture.RectTransform.Stretch(6, 6, 6, 8);
        bannerHeadline = ScreenKit.Label(strip.Transform, "Headline", "", font, 24f, Palette.Gold,
            Place.TopLeft(new Vector2(120, 6), new Vector2(320, 28)), TextAnchor.MiddleLeft);
        bannerTagline = ScreenKit.Label(strip.Transform, "Tagline", "", font, 20f, Palette.Text,
            Place.TopLeft(new Vector2(120, 34), new Vector2(330, 24)), TextAnchor.MiddleLeft);
        var play = ScreenKit.Element(strip.Transform, "Play", Place.TopLeft(new Vector2(450, 14), new Vector2(80, 38))).AddComponent<Image>();
        play.Color = Palette.StartButton;
        ScreenKit.Label(play.Transform, "Caption", "Play", font, 22f, Palette.Text, Place.Fill);
        // Starts hidden because it has no ad yet; LateUpdate turns it on.
        strip.SetActive(false);
        bannerStrip = strip;
    }

    private Label Tag(Transform parent, Vector2 at, bool test)
    {
        // The box is wider for a test unit to make room for the longer text.
        var box = ScreenKit.Element(parent, "Tag", Place.TopLeft(at, new Vector2(test ? 76 : 40, 22))).AddComponent<Image>();
        box.Color = Palette.Gold;
        box.RaycastTarget = false;
        return ScreenKit.Label(box.Transform, "Text", TagText(test), font, 16f, Palette.Ink, Place.Fill);
    }

    private static string TagText(bool test) => test ? "Test ad" : "Ad";

    /// <summary>The ad's three tiles on cards in a row centred <paramref name="y"/> down; the one at <paramref name="pulse"/> beats.</summary>
    private static void Tiles(Transform parent, HouseAd ad, float y, float size, int pulse)
    {
        for (var i = 0; i < 3; i++)
        {
            // 270 is the middle of the 540 width and tiles are 20 apart. With size 110 the centres
            // are 140, 270 and 400; with 130 they are 120, 270 and 420. Cards are 1.1 times as
            // tall as wide, so taking off 0.55 of the size centres them on y.
            var x = 270f + ((i - 1) * (size + 20f));
            var card = ScreenKit.Element(parent, "Tile" + i, Place.TopLeft(new Vector2(x - (size / 2f), y - (size * 0.55f)),
                new Vector2(size, size * 1.1f))).AddComponent<Image>();
            card.Sprite = Resources.LoadSprite(UiAssets.Card);
            var picture = ScreenKit.Element(card.Transform, "Picture", Place.Fill).AddComponent<Image>();
            // Margins scale with the tile, so the card shows around the picture at either size.
            picture.RectTransform.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.16f);
            picture.Sprite = Picture(ad, i);
            if (i == pulse)
                Tween.Scale(card.Transform, 1.12f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
    }

    // Only the pictures an ad shows are loaded: the whole set would be 18 more pictures on the atlas
    // page (the board draws its tiles from the set's packed sheet), enough to double the page.
    private static Sprite? Picture(HouseAd ad, int i) => Resources.LoadSpriteOf(ad.TileSet, ad.Pictures[i]);
}
