using System.Globalization;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// Draws the desktop ad network's advert over the whole window, above every screen, popup and
/// shield, and drives the network once a frame. An interstitial shows a countdown, then its close
/// button; a rewarded video shows a progress bar over its length and a close button that ends it
/// early without the reward; the back key does what the close button does (<see cref="DesktopAdBackKey"/>).
/// Clicking the advert itself reports a click. Each advert opens with the advert start sound,
/// heard over the game's pause. Everything here counts real time, as the game is paused underneath.
/// </summary>
public sealed class DesktopAdScreen : Behaviour
{
    public const int SortOrder = 1000;
    public static readonly Vector2 CardSize = new(760f, 440f);

    private static readonly Color[] CardColors = [Color.FromHex("2E86DE"), Color.FromHex("10AC84"), Color.FromHex("EE5253"), Color.FromHex("8E44AD")];

    public DesktopAdNetwork? network;
    public Canvas? canvas;
    public Image? card;
    public Text? headline;
    public Text? status;
    public Image? progressBar;
    public SceneObject? progressTrack;
    public Button? closeButton;
    public Text? closeLabel;

    private int shownNumber = -1;
    private int shownSeconds = -1;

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
        var backdrop = UiBuild.FullScreenImage(world, "Backdrop", root, new Color(0.05f, 0.06f, 0.1f, 0.94f));
        backdrop.SceneObject.AddComponent<Button>().OnClick.AddListener(() => network?.Click());

        card = UiBuild.CentredImage(world, "Card", root, CardSize, Vector2.Zero, CardColors[0]);
        UiStyle.Panel(card, CardColors[0], UiStyle.Radius * 1.6f);
        card.SceneObject.AddComponent<Button>().OnClick.AddListener(() => network?.Click());
        var cardT = card.Transform;
        UiBuild.CentredText(world, "Sponsor", cardT, "SPONSORED", 18f, new Vector2(300f, 30f), new Vector2(0f, 185f), new Color(1f, 1f, 1f, 0.75f));
        headline = UiStyle.Display(UiStyle.OnDark(UiBuild.CentredText(world, "Headline", cardT, "", 44f, new Vector2(700f, 120f), new Vector2(0f, 60f), Color.White)));
        UiBuild.CentredText(world, "Tagline", cardT, "Click the advert to learn more", 22f, new Vector2(600f, 40f), new Vector2(0f, -30f), new Color(1f, 1f, 1f, 0.85f));
        status = UiStyle.OnDark(UiBuild.CentredText(world, "Status", cardT, "", 24f, new Vector2(600f, 40f), new Vector2(0f, -110f), Color.White));

        var track = UiBuild.CentredImage(world, "ProgressTrack", cardT, new Vector2(640f, 18f), new Vector2(0f, -160f), new Color(0f, 0f, 0f, 0.35f));
        track.RaycastTarget = false;
        progressTrack = track.SceneObject;
        progressBar = UiBuild.FullScreenImage(world, "ProgressBar", track.Transform, Color.FromHex("FECA57"));
        progressBar.Type = ImageType.Filled;
        progressBar.FillMethod = FillMethod.Horizontal;
        progressBar.RaycastTarget = false;

        (closeButton, closeLabel) = UiBuild.LabelledButton(world, "CloseButton", root, new Vector2(1f, 1f), new Vector2(-135f, -45f), new Vector2(240f, 54f),
            UiStyle.Cream, "Close", 24f, UiStyle.Ink);
        closeButton.OnClick.AddListener(() => network?.Close());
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
        if (a.Number != shownNumber)
        {
            shownNumber = a.Number;
            shownSeconds = -1;
            card!.Color = CardColors[a.Number % CardColors.Length];
            headline!.Content = a.Kind == DesktopAdvertKind.Interstitial ? "Build your dream meadow farm" : "Watch to earn your reward";
            progressTrack!.SetActive(a.Kind == DesktopAdvertKind.RewardedVideo);
            GameSounds.PlayOverPause(GameSounds.AdvertStart);
        }
        progressBar!.FillAmount = a.Progress;
        closeButton!.SceneObject.SetActive(a.CanClose);
        // Texts change once a second, not every frame.
        var seconds = (int)MathF.Ceiling(a.SecondsLeft);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        var left = seconds.ToString(CultureInfo.InvariantCulture);
        if (a.Kind == DesktopAdvertKind.Interstitial)
        {
            status!.Content = a.CanClose ? "" : network!.ClosesItself ? $"Advert closes in {left} s" : $"You can close the advert in {left} s";
            closeLabel!.Content = "Close";
        }
        else
        {
            status!.Content = $"Reward in {left} s";
            closeLabel!.Content = "Skip (no reward)";
        }
    }
}
