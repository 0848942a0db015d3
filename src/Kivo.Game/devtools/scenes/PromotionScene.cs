using System.Collections;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using Kivo.Engine.Time;
using Kivo.Engine.UI;
using Kivo.Engine.VisualScenes;
using static GameSceneSteps;

/// <summary>
/// The cross-promotion panel in the battle's breaks: a building falls and the panel comes up with
/// the promoted game's video playing; a tap opens its store page and closes it; in the next break
/// the rotation has moved on to another game, whose panel the close button closes. Cross-promotion
/// is turned on (and interstitials kept out of the breaks) by remote values; the scene plays on a
/// data folder of its own, and store pages are only logged, never opened in a browser.
/// </summary>
internal sealed class PromotionScene : VisualScene
{
    /// <summary>Video frames that must be shown, beyond the first, to count as playing (half a second of a built-in clip).</summary>
    public const int FramesPlaying = 12;

    private readonly LoggingUrlOpener opener = new();
    private string folder = "";
    private string firstTitle = "";
    private string firstId = "";
    private string firstStorePage = "";
    private long framesBefore;
    private int opened;

    public override string Name => "promotion";

    public override string Description => "the promotion panel in a break: video playing, tapped for the store page, then the next game closed";

    private static MiniXPromoManager? Manager(World world) => world.FindFirst<MiniXPromoManager>(includeInactive: true);

    private static PromotionBreakStep? Promotion(World world) => world.FindFirst<PromotionBreakStep>(includeInactive: true);

    private static MiniXPromoView? View(World world) => Promotion(world)?.view;

    private static bool Showing(World world) => Promotion(world)?.Showing == true && BreakCoordinator.Instance?.Showing is PromotionBreakStep;

    private int Clicks => DesignEvents(folder).Count(e => e == "mini_cross_clicked");

    public override void Build(SceneContext scene)
    {
        folder = FreshDataFolder(scene, Name);
        PlatformServices.UrlOpener = opener;
        GameStartup.Install(scene.World, new GameLaunch(folder, scene.Seed, Demo: false, Headless: !scene.Interactive));
        var server = new OverlaidRemoteConfig(RemoteConfig.Service);
        server.Serve("mini_xpromo_start_hour", 0);
        // However long a developer looks at a step, no interstitial takes the panel's break.
        server.Serve("first_interstitial_capping_time", 86_400f);
        RemoteConfig.Service = server;
    }

    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        var world = scene.World;
        yield return Step("Boot, then the battle; a promoted game's video is prepared", s => Then(
                UntilInRealTime(s, () => ShownBattle is not null && Manager(world) is { VideoPrepared: true }),
                Wait.Seconds(SceneManager.SplashFadeSeconds + 0.1f)))
            .Within(60f)
            .Check("the battle screen is on top", () => ShownBattle is not null)
            .Check("cross-promotion is on", () => Config.Instance.MiniXPromoEnabled)
            .Check("a video is prepared", () => Manager(world) is { VideoPrepared: true, ShowingOne: not null });
        // The developer keys (Z, X) work only while the debug panels show.
        yield return Step("Tab: the debug panels show", s => s.Press(DebugPanelToggle.ToggleKey))
            .Check("the panels are shown", () => world.FindFirst<DebugPanelToggle>()?.panel is { ActiveSelf: true });
        yield return Step("X: the building falls and the panel comes up in the break", s => ShowPanel(s))
            .Within(20f)
            .Check("it is the break's promotion", () => Showing(world))
            .Check("the panel shows the promoted game", () => View(world) is { SceneObject.ActiveSelf: true } v && v.title?.Content == Manager(world)!.ShowingOne!.title, () => View(world)?.title?.Content)
            .Check("its video is on the panel", () => View(world)?.rawImage?.Texture is { } t && ReferenceEquals(t, Manager(world)!.VideoPlayer!.Texture))
            .Check("no advert was shown in this break", () => BreakCoordinator.Instance?.Current is { AdvertShown: false });
        yield return Step("The video plays", s => UntilInRealTime(s, () => Manager(world)!.VideoPlayer!.FramesShown >= framesBefore + FramesPlaying))
            .Within(15f)
            .Check("new frames keep coming", () => Manager(world)!.VideoPlayer!.FramesShown >= framesBefore + FramesPlaying, () => Manager(world)!.VideoPlayer!.FramesShown - framesBefore)
            .Check("the panel says it is playing", () => View(world)?.Playing == true);
        yield return Step("Tap: the store page opens and the panel closes", Tap)
            .Check("the promoted game's store page was asked for", () => opener.Opened.Count == opened + 1 && opener.Opened[^1] == new Uri(firstStorePage).AbsoluteUri,
                () => string.Join(", ", opener.Opened))
            .Check("the tap is reported", () => Clicks == 1, () => Clicks)
            .Check("the panel is gone", () => View(world) is { SceneObject.ActiveSelf: false } && !Showing(world));
        yield return Step("The break ends and the next building comes in", _ => Until(() => BreakCoordinator.Instance is { InBreak: false }))
            .Within(30f)
            .Check("the second building of the row is shown", () => ShownIndex == 1, () => ShownIndex);
        yield return Step("The rotation prepares the next promoted game", s => UntilInRealTime(s, () => Manager(world) is { VideoPrepared: true, ShowingOne: { } next } && next.id != firstId))
            .Within(30f)
            .Check("another game is ready", () => Manager(world)?.ShowingOne is { } next && next.id != firstId, () => Manager(world)?.ShowingOne?.id);
        yield return Step("X: its panel comes up in the next break", s => ShowPanel(s))
            .Within(20f)
            .Check("the panel shows the other game", () => View(world)?.title?.Content is { Length: > 0 } title && title != firstTitle, () => View(world)?.title?.Content);
        yield return Step("Close: the panel goes without opening the store", s => ClickWhenShown(s, () => View(world)?.popup?.SceneObject.Transform.Find("Close")?.SceneObject.GetComponent<Button>()))
            .Check("the panel is gone", () => View(world) is { SceneObject.ActiveSelf: false } && !Showing(world))
            .Check("no store page was asked for", () => opener.Opened.Count == opened + 1, () => string.Join(", ", opener.Opened))
            .Check("no tap is reported", () => Clicks == 1, () => Clicks);
    }

    private IEnumerator ShowPanel(SceneContext scene)
    {
        var world = scene.World;
        yield return scene.Press(Key.X);
        yield return Until(() => Showing(world));
        framesBefore = Manager(world)!.VideoPlayer!.FramesShown;
        // In the window the panel waits for the developer instead of closing after its seconds.
        if (scene.Interactive) Promotion(world)!.showSeconds = float.MaxValue;
    }

    private IEnumerator Tap(SceneContext scene)
    {
        var manager = Manager(scene.World)!;
        var entry = manager.ShowingOne!;
        (firstId, firstTitle, firstStorePage) = (entry.id, entry.title, entry.storeUrl);
        opened = opener.Opened.Count;
        yield return scene.Click(View(scene.World)!.popup!);
    }
}
