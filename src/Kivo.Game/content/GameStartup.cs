using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

/// <summary>
/// The game's start-up hook, called by the desktop program once the world is up: installs the
/// desktop cloud, social and design-analytics services on the run's data directory, registers the stage builders
/// and loads the boot stage.
/// </summary>
public sealed class GameStartup : IGameEntry
{
    public void Start(World world, GameLaunch launch) => Install(world, launch);

    public static void Install(World world, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(launch);
        GameFonts.Install();
        UiScaleSettings.Apply();
        GamePlatform.Cloud = new DesktopCloudServices(launch.DataDirectory);
        GamePlatform.Social = new DesktopSocialSdk(launch.DataDirectory, DesktopSocialSdk.StartupTimeFromSettings());
        GamePlatform.DesignAnalytics = new FileDesignAnalytics(launch.DataDirectory);
        // Without a player (headless, demo) adverts close by themselves so the run goes on; the
        // demo's network answers by the demo's advert story.
        var settings = PlatformServices.Settings;
        var adSettings = DesktopAdSettings.FromSettings(settings);
        GamePlatform.AdMediation = launch.Demo ? DemoAdScript.Install(world, adSettings, settings) : new DesktopAdNetwork(adSettings, launch.Headless, settings);
        GamePause.FollowApplicationPause(world);
        FullScreenKey.Install(world);
        if (launch.Demo)
        {
            DemoPopupPlayer.Install(world);
            // The demo's player rates the game too; its store page is logged, never opened in a browser.
            PlatformServices.UrlOpener = new LoggingUrlOpener();
        }
        BattleOptions.Mode = launch.Demo ? BattleMode.Demo : BattleMode.Play;
        BattleOptions.FirstTimeHints = launch.FirstTimeHints && !launch.Demo;
        GameManager.CodeReady = launch.Warmup?.Completion;
        UserReporting.RunSummarySource = w => RunSummary.Line(w, w.Clock.FrameCount, new GameStartup());
        if (launch.LevelPreviews) LevelPreviewWalk.Begin(world);

        var boot = new BootStage();
        world.Stages.Register(boot);
        // A "Gameplay" builder registered beforehand (a lighter stand-in in tests) is kept.
        if (!world.Stages.IsRegistered(BattleStage.StageName)) BattleStage.Register(world);
        PopupStages.Register(world);
        world.Stages.Load(boot.Name, StageLoadMode.Single);
        Analytics.Instance.LogEvent(GameEvents.SESSION_START, (GameEvents.MODE, launch.Demo ? GameEvents.MODE_DEMO : GameEvents.MODE_PLAY));
    }

    /// <summary>
    /// Writes a save still due, and says why the run failed: the battle never started, progress is
    /// not saved, or a level-preview walk did not finish.
    /// </summary>
    public string? Finish(World world)
    {
        if (Analytics.Available) Analytics.Instance.LogEvent(GameEvents.SESSION_END, (GameEvents.SECONDS, world.Clock.RealTime));
        // A walk cut short puts the player's level back before the last save.
        var walk = world.FindFirst<LevelPreviewWalk>(includeInactive: true);
        walk?.End();
        var profile = world.FindFirst<Profile>(includeInactive: true);
        profile?.SaveIfDue(final: true);
        if (profile?.SaveProblem is { } problem) return SaveProblemNotice.ProgressPrefix + problem;
        var boot = world.FindFirst<GameManager>(includeInactive: true);
        // The continuation sets the flag, so only once it has run is "not set" an answer.
        if (!GameManager.ServicesOK && boot?.ServicesContinuation is { IsCompleted: true })
            return "The battle never started: " + BootScreen.Describe(boot.DependencyCheck, servicesOK: false, GamePlatform.Cloud);
        return walk?.Problem;
    }

    /// <summary>
    /// The figures a recording checks once a second: the run's tallies (zombies spawned and
    /// killed, buildings of ended battles, levels completed, back presses, promotions), the
    /// profile's level, banked coins and save failures, the adverts shown and watched, the
    /// troopers and zombies alive, and the top screen. Read from the managers and scene
    /// singletons at hand (no search of the scene, so a check costs the frame nothing to
    /// speak of); the run's end compares the whole summary line besides. The services' state is
    /// left out: a worker thread sets it, and the battle waits for it through the run's recorded
    /// arrivals, not by reading it.
    /// </summary>
    public void AddState(World world, IDictionary<string, long> state)
    {
        state["zombies_spawned"] = RunTally.ZombiesSpawned;
        state["zombies_killed"] = RunTally.ZombiesKilled;
        state["buildings_of_ended_battles"] = RunTally.BuildingsOfEndedBattles;
        state["levels_completed"] = RunTally.LevelsCompleted;
        state["back_presses"] = RunTally.BackPresses;
        state["promotions_shown"] = RunTally.PromotionsShown;
        if (Singleton<Profile>.Existing is { } profile)
        {
            state["level"] = profile.Level;
            state["banked_coins"] = profile.CoinAmount;
            state["save_failures"] = profile.SaveFailures;
        }
        if (Singleton<Ads>.Existing is { } ads)
        {
            state["ads_shown"] = ads.AdvertsShown;
            state["rewarded_watched"] = ads.RewardedVideosWatched;
        }
        state["troopers"] = TrooperManager.Instance?.Troopers.Count ?? 0;
        var alive = 0;
        if (ZombieManager.Instance is { } zombies)
            foreach (var z in zombies.zombies)
                if (z != null && !z.IsDead) alive++;
        state["zombies_alive"] = alive;
        if (Singleton<SceneManager>.Existing is { VisibleScenes.Count: > 0 } manager)
            state["screen"] = System.IO.Hashing.XxHash32.HashToUInt32(System.Text.Encoding.UTF8.GetBytes(manager.VisibleScenes[^1].SceneObject.Name));
    }

    public IReadOnlyList<Kivo.Engine.Hosting.Recording.RecordedFile> StartFiles(string dataDirectory) => ReplayStartFiles.Capture(dataDirectory);

    public void RestoreStartFiles(string dataDirectory, IReadOnlyList<Kivo.Engine.Hosting.Recording.RecordedFile> files) => ReplayStartFiles.Restore(dataDirectory, files);
    public bool IsPlaying(World world) => Gameplay.Instance is { IsAlive: true };

    /// <summary>Reports the top screen as the stage (the battle is adopted out of its own stage) and the services' state.</summary>
    public void AddSummary(World world, IDictionary<string, string> summary)
    {
        var check = world.FindFirst<GameManager>(includeInactive: true)?.DependencyCheck;
        summary["services"] = GameManager.ServicesOK ? "available"
            : check is null || !check.IsCompleted ? "waiting"
            : check.IsCompletedSuccessfully ? check.Result.ToString() : "failed";
        var manager = world.FindFirst<SceneManager>(includeInactive: true);
        if (manager is not null && manager.VisibleScenes.Count > 0) summary["stage"] = manager.VisibleScenes[^1].SceneObject.Name;
        BattleRecorder.AddSummary(world, summary);
        BattleHud.AddSummary(world, summary);
        AdsSummary.AddSummary(world, summary);
    }
}
