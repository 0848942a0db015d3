using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>What a player earns and picks in one run of the desktop app is there in the next.</summary>
public sealed class ProgressCarryOverTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void BankedCoinsAndThePickedLevelSurviveRestartsAndThePickReloadsTheBattle()
    {
        int banked;
        using (var game = new GameSession(data.Path, demo: true))
        {
            Assert.True(game.RunUntil(() => game.ShownBattle is not null, 600), "the battle never came up");
            var firstBattle = game.ShownBattle!;
            var select = game.World.FindFirst<LevelSelect>()!;
            var dropdown = select.dropdown!;
            Assert.True(game.RunUntil(() => dropdown.Options.Count > 0, 5));
            Assert.Equal(0, dropdown.Value);
            // The splash fades out over the battle and takes the pointer until it has gone.
            game.Host.Step(60);

            // Pick the third level with the mouse, as a player would.
            game.Click(dropdown.RectTransform);
            Assert.True(dropdown.IsExpanded, "clicking the level drop-down did not open it");
            game.Host.Step(2); // the list lays its items out
            var third = dropdown.ListObject!.GetComponentsInChildren<Button>().Single(b => b.Name == "Item 2");
            game.Click(third.SceneObject.GetComponent<RectTransform>()!);
            Assert.Equal(3, Profile.Instance.Level);

            // The pick reloads the battle: a fresh screen replaces the old one, opening on the new level.
            Assert.True(game.RunUntil(() => game.ShownBattle is { } b && !ReferenceEquals(b, firstBattle), 600), "the battle was not reloaded");
            Assert.True(firstBattle == null, "the old battle screen is still alive");
            var reloaded = game.World.FindFirst<LevelSelect>()!;
            Assert.True(game.RunUntil(() => reloaded.dropdown!.Options.Count > 0, 5));
            Assert.Equal(2, reloaded.dropdown!.Value);

            // The demo battle kills zombies; each drops coins, and the bank keeps one per dropped coin.
            var bank = game.World.FindFirst<CoinBank>()!;
            Assert.True(game.RunUntil(() => Profile.Instance.CoinAmount > 0, 20_000), "no coin was banked in the demo battle");
            // The purse counts the coins up as they land.
            Assert.True(game.RunUntil(() => bank.Settled, 600), "the purse never caught up with the coins");
            var recorder = game.World.FindFirst<BattleRecorder>()!;
            banked = Profile.Instance.CoinAmount;
            Assert.Equal(Zombie.CoinsPerDeath * recorder.zombiesKilled, bank.bankedThisBattle);
            Assert.Equal(bank.bankedThisBattle, banked);
            // One purse: the number on screen is what can be spent, with the level's share beside it.
            Assert.Equal(CoinBank.Label(banked), bank.text!.Content);
            Assert.Equal(CoinBank.EarnedLabel(bank.EarnedThisBattle), bank.earnedText!.Content);
            Assert.False(game.World.FindFirst<CoinFake>(includeInactive: true)!.SceneObject.ActiveInHierarchy, "a second coin number is on screen");
        }

        // Restart: the real program, playing on, banks more on top of what was kept.
        var (second, _) = RunOutput.Headless(data.Path, frames: 1500, demo: true);
        Assert.Equal(3, second.Int("level"));
        var banked2 = second.Int("banked_coins");
        Assert.Equal(banked + Zombie.CoinsPerDeath * second.Int("zombies_killed"), banked2);

        // Restart again without playing: everything as it was left; the summary's coins are what
        // the level has brought in so far (none yet).
        var (third2, _) = RunOutput.Headless(data.Path, frames: 30);
        Assert.Equal(3, third2.Int("level"));
        Assert.Equal(banked2, third2.Int("banked_coins"));
        Assert.Equal(0, third2.Int("coins"));
    }
}
