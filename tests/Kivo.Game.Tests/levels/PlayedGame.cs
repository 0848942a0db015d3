using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Game.Tests.framework;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.levels;

/// <summary>
/// The game as the desktop program starts it without --demo (boot, scene manager, the battle in
/// normal play) on a headless host, with its own data folder (or one handed in, which outlives
/// it: the next start of the game), from a chosen level and round and with a stored army; the
/// first-time hints only when asked for.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly TempFolder Data;
    public readonly CapturingLogSink Log;
    private readonly bool ownsData;

    public PlayedGame(int level = 1, int round = 0, int coins = 0, TempFolder? data = null, IEnumerable<TrooperType>? army = null, bool hints = false)
    {
        Host = new HeadlessHost(1f / 60f, seed: 3);
        Log = new CapturingLogSink();
        ownsData = data is null;
        Data = data ?? new TempFolder();
        PlatformServices.DataDirectory = Data.Path;
        if (army is not null) PlayerArmy.Save(army);
        Profile.Instance.Level = level;
        Profile.Instance.CoinAmount = coins;
        LevelProgress.Round = round;
        GameStartup.Install(Host.World, new GameLaunch(Data.Path, 3, Demo: false, Headless: true) { FirstTimeHints = hints });
        Assert.True(RunUntilBattleShown(), "the battle never came up");
    }

    public Gameplay Gameplay => Gameplay.Instance!;

    public BattleLevel Level => BattleLevel.Instance!;

    public bool RunUntilBattleShown(Gameplay? notThis = null) => BootWait.UntilGameplayShown(Host, 900,
        () => Gameplay.Instance is { } g && !ReferenceEquals(g, notThis) && BattleLevel.Instance is not null);

    /// <summary>Knocks down the shown building and waits for the break it starts.</summary>
    public void KnockDownShown()
    {
        var breaks = BreakCoordinator.Instance!;
        var before = breaks.Breaks;
        Gameplay.Building!.Destroy();
        Assert.True(Host.RunUntil(() => breaks.Breaks > before, 60), "no break after the fall");
    }

    /// <summary>Knocks the whole row down, waiting for each next building to come in.</summary>
    public void KnockDownRow()
    {
        var g = Gameplay;
        for (var i = 0; i < g.buildings.Length; i++)
        {
            KnockDownShown();
            if (i == g.buildings.Length - 1) break;
            Assert.True(Host.RunUntil(() => !BreakCoordinator.Instance!.InBreak, 60 * 20), "the next building never came");
        }
    }

    /// <summary>Waits for the level's banner after the row has fallen, then answers "Next level".</summary>
    public LevelCompleteBanner ContinueAtBanner()
    {
        var banner = Host.World.FindFirst<LevelCompleteBanner>()!;
        Assert.True(Host.RunUntil(() => banner.Showing, 60 * 10), "the level's banner never came");
        banner.continueButton!.OnClick.Invoke();
        return banner;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        if (ownsData) Data.Dispose();
    }
}
