using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>The back key (Escape) reaches the screen on top: the battle, opened through the scene manager.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void Escape_in_the_battle_reaches_the_battle_screen_once_per_press()
    {
        using var game = new GameSession(data.Path, demo: false);
        Assert.True(game.RunUntil(() => game.ShownBattle is not null, 600), "the battle never came up");
        var screen = game.ShownBattle!;
        using var log = new CapturingLogSink();

        game.Host.Input.Press(Key.Escape);
        game.Host.Step(3);
        game.Host.Input.Press(Key.Escape);
        game.Host.Step(3);

        Assert.Equal(2, screen.BackPresses);
        Assert.Equal(2, log.Entries.Count(e => e.Message == BattleScreen.BackKeyMessage));
        Assert.Contains("back_presses=2", game.SummaryLine());
    }
}
