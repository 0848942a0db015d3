/*
 * Checks the back key in two ways. One test opens each HUD dialog in a played game, presses Escape
 * and expects that dialog gone without the exit dialog coming up, then presses again and expects
 * to be asked. The other builds a bare BattleScreen with counting dialogs on canvases of different
 * order and calls the back handler directly. Popups live in the shared SceneManager, so the exit
 * dialog is accepted only once no scene action is running or queued.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.levels;

/// <summary>The back key in normal play goes to an open HUD dialog (picker, banner, restart question) before it asks to leave.</summary>
public sealed class HudBackKeyTests
{
    /// <summary>
    /// The last popup in the list is the top one; null when none is visible.
    /// </summary>
    private static Popup? TopPopup => SceneManager.Instance.VisiblePopups.Count > 0 ? SceneManager.Instance.VisiblePopups[^1] : null;

    /// <summary>
    /// A popup still opening or closing leaves an action running or queued, so TopPopup is judged
    /// only when both are gone.
    /// </summary>
    private static bool Idle => SceneManager.Instance.CurrentAction is null && SceneManager.Instance.QueuedActionCount == 0;

    [Theory]
    [InlineData("nothing")]
    [InlineData("the level picker")]
    [InlineData("the level banner")]
    [InlineData("the level drop-down's list")]
    [InlineData("the restart question")]
    public void EscapeClosesTheOpenHudDialogAndOnlyWithNoneOpenAsksToLeave(string open)
    {
        using var game = new PlayedGame(level: 1);
        var world = game.Host.World;
        var first = game.Gameplay;
        var picker = world.FindFirst<LevelPicker>()!;
        var banner = world.FindFirst<LevelCompleteBanner>()!;
        var dropdown = world.FindFirst<LevelSelect>()!.dropdown!;
        var restart = world.FindFirst<RestartConfirm>()!;
        // "nothing" matches no case, so the battle stays without a dialog.
        switch (open)
        {
            case "the restart question":
                first.restartButton!.OnClick.Invoke();
                Assert.True(restart.IsOpen);
                break;
            case "the level drop-down's list":
                dropdown.Show();
                Assert.True(dropdown.IsExpanded);
                break;
            case "the level picker":
                picker.Open();
                break;
            case "the level banner":
                // The banner is brought up by play, so that going on from it loads a real next
                // level.
                game.KnockDownRow();
                Assert.True(game.Host.RunUntil(() => banner.Showing, 60 * 5), "the banner never showed");
                break;
        }
        game.Host.Step();

        game.Host.Input.Press(Key.Escape);
        game.Host.Step(3);

        // Going on from the banner loads another level, which can destroy these objects; one no
        // longer alive counts as closed.
        Assert.False(picker.IsAlive && picker.IsOpen, "the picker is still open");
        Assert.False(banner.IsAlive && banner.Showing, "the banner is still up");
        Assert.False(dropdown.IsAlive && dropdown.IsExpanded, "the drop-down's list is still open");
        Assert.False(restart.IsAlive && restart.IsOpen, "the restart question is still open");
        if (open == "nothing")
        {
            Assert.True(game.Host.RunUntil(() => Idle && TopPopup is UIExit, 120), "Escape did not open the exit dialog");
            return;
        }
        // Time for a wrongly opened exit dialog to come up before it is ruled out.
        game.Host.RunSeconds(1f);
        Assert.IsNotType<UIExit>(TopPopup);
        if (open == "the level banner")
        {
            // Escape goes on as "Next level" does.
            Assert.True(game.RunUntilBattleShown(notThis: first), "the next level never loaded");
            Assert.Equal(2, Profile.Instance.Level);
        }
        else
        {
            // The same battle object shows that Escape only closed the dialog: the restart
            // question did not restart and the picker loaded nothing.
            Assert.Same(first, Gameplay.Instance);
        }

        // With the dialog gone the key asks to leave again.
        game.Host.Input.Press(Key.Escape);
        Assert.True(game.Host.RunUntil(() => Idle && TopPopup is UIExit, 120), "Escape did not open the exit dialog afterwards");
    }

    /// <summary>A HUD dialog that counts what the back key did to it.</summary>
    private sealed class CountingDialog : Behaviour, IHudDialog
    {
        public bool open;
        public int closed;

        public bool IsOpen => open;

        /// <summary>
        /// Closes itself as well as counting, so the next back press finds the dialog below.
        /// </summary>
        public void CloseByBackKey()
        {
            closed++;
            open = false;
        }
    }

    [Fact]
    public void TheBackKeyGoesToTheTopMostOpenDialogByCanvasOrder()
    {
        using var host = new HeadlessHost(1f / 60f);
        var world = host.World;
        var root = new SceneObject(world, "Gameplay");
        var screen = root.AddComponent<BattleScreen>();
        // The dialog sits on a child of its canvas, so its order has to be found from the canvas
        // above it.
        CountingDialog Dialog(string name, int order)
        {
            var obj = new SceneObject(world, name, root.Transform);
            obj.AddComponent<Canvas>().SortOrder = order;
            var panel = new SceneObject(world, "Panel", obj.Transform);
            return panel.AddComponent<CountingDialog>();
        }
        // Made in another order than they are stacked: Middle is made last, but High has the
        // greatest order, so picking by creation would fail.
        var low = Dialog("Low", 40);
        var high = Dialog("High", 95);
        var middle = Dialog("Middle", 90);
        host.Step();

        Assert.Null(screen.TopOpenDialog());
        (low.open, middle.open) = (true, true);
        Assert.Same(middle, screen.TopOpenDialog());
        high.open = true;
        // All three are open now, so the presses close 95, then 90, then 40, one dialog for each.
        screen.OnBackButtonPressed();
        Assert.Equal((0, 1, 0), (low.closed, high.closed, middle.closed));
        screen.OnBackButtonPressed();
        screen.OnBackButtonPressed();
        Assert.Equal((1, 1, 1), (low.closed, high.closed, middle.closed));
        Assert.Null(screen.TopOpenDialog());
        // Presses that a dialog took are counted too.
        Assert.Equal(3, screen.BackPresses);
    }
}
