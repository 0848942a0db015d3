/*
 * Lets the demo play by itself and watches, frame by frame, how DemoPopupPlayer treats popups. One
 * test brings the rating prompt on early, then checks the single recorded answer and that plays go
 * on; the other opens a popup from outside the demo and checks that it stays unanswered.
 */
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>The demo meets the rating prompt, answers it as a player would and plays on.</summary>
public sealed class DemoRatingPromptTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheDemoAnswersTheRatingPromptAndGoesOnToLaterBreaksWithoutTheExitDialog(int seed)
    {
        // The prompt comes at the first break: a served value asks after one play.
        File.WriteAllText(data.File("remote.json"), """{"games_for_rating": 1}""");
        var store = new JsonFileSettingsStore(data.File(JsonFileSettingsStore.DefaultFileName));
        // A file URI lets the remote values come from the folder, without a server.
        store.SetString(HttpRemoteConfigService.URL_SETTING, new Uri(data.File("remote.json")).AbsoluteUri);
        store.SetInt("social_sdk_startup_ms", 0);
        // The settings must be on disk before the session is created over the same folder.
        store.Save();
        using var game = new GameSession(data.Path, demo: true, seed);

        var exitSeen = false;
        // Also notes any exit dialog in exitSeen, which never goes back to false, so one seen in a
        // single polled frame still counts at the end.
        bool PromptUp()
        {
            if (!SceneManager.Initialized) return false;
            var popups = SceneManager.Instance.VisiblePopups;
            exitSeen |= popups.Any(p => p is UIExit);
            return popups.Any(p => p is UIRate);
        }

        Assert.True(game.RunUntil(PromptUp, 5 * 60 * 60), "the rating prompt never came up");
        Assert.True(game.RunUntil(() => !PromptUp(), 30 * 60), "the demo left the rating prompt on screen");
        var player = game.World.FindFirst<DemoPopupPlayer>()!;
        // Exactly one answer may be recorded, and either NotNow or one to five stars will do.
        var answer = Assert.Single(player.Answers);
        Assert.Contains(answer, new[] { "UIRate: NotNow" }.Concat(Enumerable.Range(1, 5).Select(n => $"UIRate: Star{n}")));

        // The battle goes on: two more buildings fall (each fall is a completed play).
        var plays = Profile.Instance.PlayCount;
        // PromptUp is called here only to keep watching for the exit dialog; its result is
        // dropped.
        Assert.True(game.RunUntil(() => { PromptUp(); return Profile.Instance.PlayCount >= plays + 2; }, 5 * 60 * 60),
            $"after the prompt the demo held at {Profile.Instance.PlayCount} plays");
        Assert.False(exitSeen, "the demo opened the exit dialog");
        Assert.True(Statistics.Instance.RatingRequestShown);
    }

    [Theory]
    [InlineData(SceneID.Settings)]
    [InlineData(SceneID.Exit)]
    public void APopupAPersonWatchingOpenedIsLeftToThem(SceneID id)
    {
        using var game = new GameSession(data.Path, demo: true);
        Assert.True(game.RunUntil(() => game.ShownBattle is not null, 20 * 60), "the battle never showed");
        SceneManager.Instance.OpenPopup(id, null);
        Assert.True(game.RunUntil(() => SceneManager.Instance.VisiblePopups.Count > 0 && SceneManager.Instance.CurrentAction is null, 10 * 60));

        // Waits three times the demo's answering delay at 60 frames a second: a delay of 2 seconds
        // would give 360 frames.
        game.Host.Step((int)(DemoPopupPlayer.AnswerAfterSeconds * 60 * 3));

        Assert.Single(SceneManager.Instance.VisiblePopups);
        Assert.Empty(game.World.FindFirst<DemoPopupPlayer>()!.Answers);
    }
}
