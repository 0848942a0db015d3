using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Game.Tests.battle;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.services;

/// <summary>The rating prompt in the break after a building falls, in the battle the game builds.</summary>
public sealed class RatingPromptTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly DemoBattle battle;

    public RatingPromptTests()
    {
        battle = new DemoBattle(demo: false, beforeLoad: () => PlatformServices.DataDirectory = folder.Path);
        // Made after the battle has loaded, the manager adopts it as its shown screen.
        _ = SceneManager.Instance;
    }

    public void Dispose()
    {
        battle.Dispose();
        folder.Dispose();
    }

    private BreakCoordinator Coordinator => BreakCoordinator.Instance!;

    private bool RatingUp => SceneManager.Instance.VisiblePopups.Any(p => p is UIRate);

    /// <summary>Brings the shown building down and runs its break to the end; whether the prompt came up in it.</summary>
    private bool FallAndBreak()
    {
        var coordinator = Coordinator;
        var before = coordinator.Breaks;
        battle.Gameplay.Building!.Destroy();
        var asked = false;
        var ended = battle.Host.RunUntil(() =>
        {
            if (RatingUp && !asked)
            {
                asked = true;
                // The player closes it with the back key.
                battle.Host.Input.Press(Kivo.Engine.Input.Key.Escape);
            }
            return coordinator.Breaks > before && !coordinator.InBreak;
        }, 60 * 20);
        Assert.True(ended, "the break never ended");
        return asked;
    }

    [Fact]
    public void ItAsksOnceAtTheFirstBreakAfterEnoughPlaysAndNeverAgain()
    {
        PopupStages.Register(battle.World);
        var needed = Config.Instance.GamesForRating;
        Profile.Instance.PlayCount = needed - 2;

        Assert.False(FallAndBreak());
        Assert.Equal(needed - 1, Profile.Instance.PlayCount);
        Assert.False(Statistics.Instance.RatingRequestShown);

        Assert.True(FallAndBreak());
        Assert.Equal(needed, Profile.Instance.PlayCount);
        Assert.True(Statistics.Instance.RatingRequestShown);
        Assert.Equal(1, PlatformServices.Settings.GetInt(Statistics.RATING_REQUEST_SHOWN, 0));

        // The last of the row (no rebuild here: this battle has no boot stage to rebuild it with).
        Coordinator.levelEnd = _ => { };
        Assert.False(FallAndBreak());
        Assert.Equal(needed + 1, Profile.Instance.PlayCount);
        Assert.True(!battle.Errors.Any(), string.Join('\n', battle.Errors));
    }

    [Fact]
    public void APromptWhoseScreenCannotLoadDoesNotHoldTheBreak()
    {
        // No builder under the prompt's load name: the open fails and the break goes on.
        Profile.Instance.PlayCount = 1000;
        using var log = new CapturingLogSink();
        Assert.False(FallAndBreak());
        Assert.True(Statistics.Instance.RatingRequestShown);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("UIRate"));
    }
}
