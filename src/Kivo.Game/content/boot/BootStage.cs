using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;

/// <summary>
/// The first stage, "GameManager": the boot component, the scene manager with its popup shield,
/// loading shield and splash, and the boot screen (title, spinner, what it waits for).
/// </summary>
public sealed class BootStage : IStageBuilder
{
    public const int PopupShieldSortOrder = 100;
    public const int SplashSortOrder = 300;
    public const int LoadingShieldSortOrder = 400;
    public const string Title = "KIVO";

    /// <summary>The line under the title that names the build, as --version does.</summary>
    public static string AboutLine => $"version {BuildInfo.Version}, commit {BuildInfo.ShortCommit}";

    public static readonly Color SplashColour = new(0.13f, 0.2f, 0.32f, 1f);
    public static readonly Color BackdropBottom = new(0.27f, 0.4f, 0.56f, 1f);
    public static readonly Color AccentColour = new(0.98f, 0.75f, 0.2f, 1f);

    public string Name => SceneNames.ScenesNameArray[(int)SceneID.GameManager];

    public void Build(Stage stage)
    {
        var world = stage.World;
        // Before the configuration driver, whose first read-back may start the manager.
        MiniXPromoContent.Build(world);
        var boot = new SceneObject(world, "GameManager");
        boot.AddComponent<GameManager>();
        // Remote configuration: defaults at boot, one fetch, read back on the main thread when it lands.
        boot.AddComponent<ConfigDriver>();

        SoundSetup.Add(world);

        var managerObject = new SceneObject(world, "SceneManager");
        var manager = managerObject.AddComponent<SceneManager>();
        manager.popupShield = BuildPopupShield(world, managerObject.Transform);
        manager.loadingShield = BuildLoadingShield(world, managerObject.Transform);

        // The gradient behind the boot screen and, later, behind menus and popups.
        MenuBackdrop.Create(world, BackdropBottom, SplashColour);
        var splash = UiBuild.Canvas(world, "Splash", SplashSortOrder);
        // Clear, so the backdrop's gradient shows behind the title; it still takes the pointer.
        manager.loadingScreen = UiBuild.FullScreenImage(world, "SplashImage", splash.Transform, SplashColour with { A = 0f });
        // The game's mark: its meteor over the title, which is set in the display face.
        UiStyle.Icon(UiBuild.CentredImage(world, "Mark", splash.Transform, new Vector2(120f, 120f), new Vector2(0f, 240f), Color.White), GameIcons.Meteor);
        UiStyle.Display(UiStyle.OnScene(UiBuild.CentredText(world, "Title", splash.Transform, Title, 120f, new Vector2(900f, 160f), new Vector2(0f, 110f), Color.White), UiStyle.Gold));
        var spinner = UiBuild.CentredImage(world, "Spinner", splash.Transform, new Vector2(64f, 64f), new Vector2(0f, -40f), Color.White);
        UiStyle.Icon(spinner, GameIcons.Coin);
        var status = UiStyle.OnScene(UiBuild.CentredText(world, "Status", splash.Transform, BootScreen.Describe(null, false, null), 28f, new Vector2(1100f, 120f), new Vector2(0f, -150f), new Color(1f, 1f, 1f, 0.85f)));
        UiStyle.OnDark(UiBuild.CentredText(world, "About", splash.Transform, AboutLine, 18f, new Vector2(900f, 30f), new Vector2(0f, -320f), new Color(1f, 1f, 1f, 0.55f)), new Color(1f, 1f, 1f, 0.7f));

        var screen = boot.AddComponent<BootScreen>();
        screen.status = status;
        screen.spinner = spinner.Transform;
    }

    internal static SceneShield BuildPopupShield(World world, Transform parent)
    {
        var canvas = UiBuild.Canvas(world, "PopupShield", PopupShieldSortOrder, parent, active: false);
        var shield = canvas.SceneObject.AddComponent<SceneShield>();
        shield.image = UiBuild.FullScreenImage(world, "Dim", canvas.Transform, Color.Black);
        return shield;
    }

    internal static LoadingShield BuildLoadingShield(World world, Transform parent)
    {
        var canvas = UiBuild.Canvas(world, "LoadingShield", LoadingShieldSortOrder, parent, active: false);
        var shield = canvas.SceneObject.AddComponent<LoadingShield>();
        shield.image = UiBuild.FullScreenImage(world, "Dim", canvas.Transform, new Color(0f, 0f, 0f, 0f));
        shield.icon = UiBuild.CentredImage(world, "Icon", canvas.Transform, new Vector2(64f, 64f), Vector2.Zero, Color.White with { A = 0f }, active: false);
        shield.icon.Region = GameIcons.Coin;
        return shield;
    }
}
