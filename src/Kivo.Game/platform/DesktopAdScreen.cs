using System.Globalization;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// Draws the desktop ad network's advert over the whole window, above every screen, popup and
/// shield, and drives the network once a frame. The advert is a card in the game's style: a window
/// with a little moving scene (<see cref="DesktopAdArt"/>), the headline, and under it for an
/// interstitial a "Learn more" button and its countdown (a ring and the seconds), then its close
/// button; for a rewarded video a rounded progress bar over its length and a skip button that ends
/// it early without the reward. The back key does what the close button does
/// (<see cref="DesktopAdBackKey"/>). Clicking the advert itself reports a click. Each advert opens
/// with the advert start sound, heard over the game's pause. Everything here counts real time, as
/// the game is paused underneath.
/// </summary>
public sealed class DesktopAdScreen : Behaviour
{
    public const int SortOrder = 1000;
    public static readonly Vector2 CardSize = new(760f, 470f);
    public static readonly Vector2 WindowSize = new(712f, 214f);
    public static readonly Vector2 TrackSize = new(600f, 22f);

    // Each advert's window has a sky of its own, so one advert is told from the next.
    private static readonly (Color Sky, Color Hill)[] Looks =
    [
        (Color.FromHex("5FA8EC"), Color.FromHex("5CC45A")),
        (Color.FromHex("38B2A6"), Color.FromHex("7BCB4F")),
        (Color.FromHex("F29A5B"), Color.FromHex("8DBF4A")),
        (Color.FromHex("8C7BE0"), Color.FromHex("4FB36B")),
    ];

    public DesktopAdNetwork? network;
    public Canvas? canvas;
    public Image? card;
    public Image? sky;
    public Image? hill;
    public Text? headline;
    public Text? tagline;
    public Text? status;

    /// <summary>The rounded bar that grows over the rewarded video's length.</summary>
    public Image? progressBar;
    public SceneObject? progressTrack;

    /// <summary>The interstitial's "Learn more" (a click on the advert).</summary>
    public Button? learnMore;

    /// <summary>The ring that empties over the interstitial's countdown.</summary>
    public Image? countdownRing;
    public Button? closeButton;
    public Text? closeLabel;
    public DesktopAdArt? art;

    private int shownNumber = -1;
    private int shownSeconds = -1;

    /// <summary>How much of the progress bar is filled (0..1).</summary>
    public float ProgressShown => progressBar is null ? 0f : progressBar.RectTransform.SizeDelta.X / TrackSize.X;

    /// <summary>Makes the screen (kept across stages) for <paramref name="network"/> in <paramref name="world"/>.</summary>
    public static DesktopAdScreen Attach(World world, DesktopAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(network);
        var obj = new SceneObject(world, "AdScreen");
        world.KeepAcrossStages(obj);
        var screen = obj.AddComponent<DesktopAdScreen>();
        screen.network = network;
        screen.Build(world, obj.Transform);
        world.GetSystem<DesktopAdBackKey>().Network = network;
        return screen;
    }

    private void Build(World world, Transform parent)
    {
        canvas = UiBuild.Canvas(world, "AdCanvas", SortOrder, parent, active: false);
        var root = canvas.Transform;
        // The backdrop catches every click, so nothing under the advert can be pressed.
        var backdrop = UiBuild.FullScreenImage(world, "Backdrop", root, UiStyle.NightDeep.WithAlpha(0.95f));
        backdrop.SceneObject.AddComponent<Button>().OnClick.AddListener(() => network?.Click());

        card = UiBuild.CentredImage(world, "Card", root, CardSize, Vector2.Zero, UiStyle.Cream);
        UiStyle.Panel(card, UiStyle.Cream, UiStyle.Radius * 1.4f);
        UiStyle.Shadow(card, UiStyle.ShadowSpread * 2f);
        card.SceneObject.AddComponent<Button>().OnClick.AddListener(() => network?.Click());
        var cardT = card.Transform;
        BuildWindow(world, cardT);

        headline = UiStyle.Display(UiStyle.OnLight(UiBuild.CentredText(world, "Headline", cardT, "", 36f, new Vector2(700f, 50f), new Vector2(0f, -42f), UiStyle.Ink)));
        headline.Wrap = false;
        headline.MinFitScale = 0.8f;
        tagline = UiStyle.OnLight(UiBuild.CentredText(world, "Tagline", cardT, "", 20f, new Vector2(640f, 30f), new Vector2(0f, -80f), UiStyle.InkSoft), soft: true);

        var (more, _, _) = HudWidgets.IconButton(world, "LearnMore", cardT, "Learn more", GameIcons.Play, new Vector2(0.5f, 0.5f), new Vector2(0f, -134f), new Vector2(240f, 56f), UiStyle.Green, 24f);
        more.OnClick.AddListener(() => network?.Click());
        learnMore = more;

        status = UiStyle.OnLight(UiBuild.CentredText(world, "Status", cardT, "", 19f, new Vector2(520f, 30f), new Vector2(14f, -192f), UiStyle.InkSoft), soft: true);
        countdownRing = Ring(world, cardT, new Vector2(0f, -192f));

        var track = UiBuild.CentredImage(world, "ProgressTrack", cardT, TrackSize, new Vector2(0f, -134f), UiStyle.NightDeep.WithAlpha(0.85f));
        UiStyle.Panel(track, track.Color, TrackSize.Y * 0.5f, shadow: false);
        track.RaycastTarget = false;
        progressTrack = track.SceneObject;
        var bar = HudWidgets.Box(world, "ProgressBar", track.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(0f, TrackSize.Y - 6f));
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.AnchoredPosition = new Vector2(3f, 0f);
        progressBar = bar.SceneObject.AddComponent<Image>();
        UiStyle.Panel(progressBar, UiStyle.Gold, (TrackSize.Y - 6f) * 0.5f, shadow: false);
        progressBar.RaycastTarget = false;

        (closeButton, closeLabel, _) = HudWidgets.IconButton(world, "CloseButton", root, "Close", GameIcons.Close, new Vector2(1f, 1f), new Vector2(-130f, -46f), new Vector2(236f, 56f), UiStyle.Sand, 22f);
        closeButton.OnClick.AddListener(() => network?.Close());
    }

    // The window at the top of the card: a sky, a hill, and the little scene on it.
    private void BuildWindow(World world, Transform cardT)
    {
        sky = UiBuild.CentredImage(world, "Window", cardT, WindowSize, new Vector2(0f, 110f), Looks[0].Sky);
        UiStyle.Panel(sky, Looks[0].Sky, UiStyle.Radius, shadow: false);
        sky.RaycastTarget = false;
        var w = sky.Transform;
        hill = UiBuild.CentredImage(world, "Hill", w, new Vector2(WindowSize.X, 78f), new Vector2(0f, -(WindowSize.Y - 78f) * 0.5f), Looks[0].Hill);
        UiStyle.Panel(hill, Looks[0].Hill, UiStyle.Radius, shadow: false);
        hill.RaycastTarget = false;
        var sun = UiBuild.CentredImage(world, "Sun", w, new Vector2(64f, 64f), new Vector2(WindowSize.X * 0.5f - 70f, 50f), UiStyle.Gold.WithAlpha(0.9f));
        sun.Region = GameIcons.Circle;
        sun.RaycastTarget = false;
        var sponsored = UiBuild.CentredImage(world, "Sponsored", w, new Vector2(132f, 28f), new Vector2(-WindowSize.X * 0.5f + 80f, WindowSize.Y * 0.5f - 26f), UiStyle.Ink.WithAlpha(0.8f));
        UiStyle.Plate(sponsored, sponsored.Color);
        sponsored.RaycastTarget = false;
        UiStyle.OnDark(UiBuild.CentredText(world, "Text", sponsored.Transform, "SPONSORED", 15f, new Vector2(132f, 28f), Vector2.Zero, Color.White));

        art = sky.SceneObject.AddComponent<DesktopAdArt>();
        art.window = sky.RectTransform;
        RectTransform Icon(string name, SpriteRegion icon, Vector2 at, float size) =>
            UiStyle.Icon(UiBuild.CentredImage(world, name, w, new Vector2(size, size), at, Color.White), icon).RectTransform;
        art.star = Icon("Star", GameIcons.Star, new Vector2(-150f, 40f), 56f);
        art.trophy = Icon("Trophy", GameIcons.Trophy, new Vector2(0f, -6f), 128f);
        art.coins = [Icon("Coin1", GameIcons.Coin, new Vector2(-92f, -58f), 44f), Icon("Coin2", GameIcons.Coin, new Vector2(96f, -54f), 50f), Icon("Coin3", GameIcons.Coin, new Vector2(150f, -66f), 38f)];
        art.catapult = Icon("Catapult", GameIcons.Catapult, new Vector2(-250f, -40f), 110f);
        art.trooper = Icon("Trooper", GameIcons.Trooper, new Vector2(250f, -40f), 96f);
        art.meteor = Icon("Meteor", GameIcons.Meteor, new Vector2(-230f, 0f), 62f);
    }

    // A dark disc with a gold ring that empties as the countdown runs.
    private static Image Ring(World world, Transform parent, Vector2 at)
    {
        var disc = UiBuild.CentredImage(world, "Countdown", parent, new Vector2(26f, 26f), at, UiStyle.NightDeep.WithAlpha(0.25f));
        disc.Region = GameIcons.Circle;
        disc.RaycastTarget = false;
        var ring = UiBuild.CentredImage(world, "Left", disc.Transform, new Vector2(26f, 26f), Vector2.Zero, UiStyle.Orange);
        ring.Region = GameIcons.Circle;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillClockwise = false;
        ring.RaycastTarget = false;
        return ring;
    }

    protected override void OnFrame()
    {
        if (network is null) return;
        network.Tick(World.Clock.UnscaledFrameTime);
        Show(network.Advert);
    }

    private void Show(DesktopAdvert? advert)
    {
        if (canvas is null) return;
        var open = advert is { IsOpen: true };
        if (canvas.SceneObject.ActiveSelf != open) canvas.SceneObject.SetActive(open);
        if (!open) return;
        var a = advert!;
        var video = a.Kind == DesktopAdvertKind.RewardedVideo;
        if (a.Number != shownNumber)
        {
            shownNumber = a.Number;
            shownSeconds = -1;
            var look = Looks[a.Number % Looks.Length];
            sky!.Color = look.Sky;
            hill!.Color = look.Hill;
            headline!.Content = video ? "Watch to earn your reward" : "Build your dream meadow farm";
            tagline!.Content = video ? "Keep watching: the coins are yours at the end" : "Click the advert to learn more";
            progressTrack!.SetActive(video);
            // The countdown's line stands under the button, the reward's under its bar.
            status!.RectTransform.AnchoredPosition = video ? new Vector2(0f, -170f) : new Vector2(16f, -192f);
            learnMore!.SceneObject.SetActive(!video);
            art?.Begin(video);
            GameSounds.PlayOverPause(GameSounds.AdvertStart);
        }
        var fill = MathF.Round((TrackSize.X - 6f) * a.Progress);
        if (progressBar!.RectTransform.SizeDelta.X != fill) progressBar.RectTransform.SizeDelta = new Vector2(fill, TrackSize.Y - 6f);
        progressBar.SceneObject.SetActive(fill >= TrackSize.Y - 6f);
        countdownRing!.FillAmount = a.Length > 0f ? a.SecondsLeft / a.Length : 0f;
        countdownRing.Transform.Parent!.SceneObject.SetActive(!video && !a.CanClose);
        closeButton!.SceneObject.SetActive(a.CanClose);
        // Texts change once a second, not every frame.
        var seconds = (int)MathF.Ceiling(a.SecondsLeft);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        var left = seconds.ToString(CultureInfo.InvariantCulture);
        if (!video)
        {
            status!.Content = a.CanClose ? "" : network!.ClosesItself ? $"Advert closes in {left} s" : $"You can close the advert in {left} s";
            closeLabel!.Content = "Close";
            // The ring stands just before the words.
            var ring = countdownRing.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
            ring.AnchoredPosition = status.RectTransform.AnchoredPosition - new Vector2(TextMetrics.Measure(status.Content, status.FontSize, status.Face).X * 0.5f + 22f, 0f);
        }
        else
        {
            status!.Content = $"Reward in {left} s";
            closeLabel!.Content = "Skip (no reward)";
        }
    }
}
