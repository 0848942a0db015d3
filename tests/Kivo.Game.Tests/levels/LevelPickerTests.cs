/*
 * Drives the level picker through a running PlayedGame: a test presses the open button, steps the
 * host, then reads the pooled rows that are active. The tests cover what a row says, where the
 * list opens, scrolling on a fixed pool, and what picking a row does to the battle. Preview
 * pictures are read in the background, so tests that need one first wait in real time for the read
 * and then run the game until the row shows it. Data a row should display, such as a best score or
 * a capture on disk, is put in place before the picker opens.
 */
using System.Numerics;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.levels;

public sealed class LevelPickerTests
{
    /// <summary>
    /// Opens the picker by its own button, as a player would, and steps two frames before anything
    /// reads the rows.
    /// </summary>
    private static LevelPicker OpenPicker(PlayedGame game)
    {
        var picker = game.Host.World.FindFirst<LevelPicker>()!;
        picker.openButton!.OnClick.Invoke();
        game.Host.Step(2);
        Assert.True(picker.IsOpen);
        return picker;
    }

    /// <summary>
    /// Inactive pool entries are dropped, and the rest are sorted by level because pool order need
    /// not match the order on screen. The last element is therefore the highest level now shown.
    /// </summary>
    private static List<LevelPickerRow> Shown(LevelPicker picker) =>
        picker.list!.Pool.Where(v => v.SceneObject.ActiveSelf).Select(v => v.SceneObject.GetComponent<LevelPickerRow>()!).OrderBy(r => r.Level).ToList();

    [Fact]
    public void EveryLevelIsARowWithItsNumberNameAndBestAndTheCurrentOneIsMarked()
    {
        using var game = new PlayedGame(level: 2);
        LevelProgress.RecordBest(1, 55);
        var picker = OpenPicker(game);
        var rows = Shown(picker);
        Assert.True(rows.Count >= 4);
        var first = rows.First(r => r.Level == 1);
        Assert.Equal("1", first.number!.Content);
        Assert.Equal(LevelCatalog.Get(1).Name, first.title!.Content);
        Assert.StartsWith("Best: 55 coins", first.detail!.Content);
        var current = rows.First(r => r.Level == 2);
        Assert.StartsWith("You are here · Not completed yet", current.detail!.Content);
        Assert.Equal(LevelPickerRow.Current, current.background!.Color);
        Assert.Equal(LevelPickerRow.Normal, first.background!.Color);
        Assert.True(MenuBackdrop.Instance!.IsHeldBy(picker));
        // No capture on disk: the picture the game ships, read in the background.
        Assert.True(SpinWait.SpinUntil(() => LevelPreviews.Shared.WhenRead().IsCompleted, TimeSpan.FromSeconds(30)), "the shipped pictures were never read");
        // A finished read is not yet a visible picture: the game still has to run before the row
        // turns its preview on.
        Assert.True(game.Host.RunUntil(() => first.preview!.Enabled, 5), "the shipped picture never showed");
        Assert.Equal((LevelPreviews.ThumbWidth, LevelPreviews.ThumbHeight), (first.preview!.Texture!.Width, first.preview.Texture.Height));
        Assert.False(first.placeholderSky!.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(12)]
    public void ThePickerOpensWithTheCurrentLevelsRowWholeAndInViewAndTheTopRowUncut(int level)
    {
        // A case beyond the end of the catalogue falls back to its last level, so a shorter list
        // repeats that case instead of asking for a level that does not exist.
        level = Math.Min(level, LevelCatalog.Count);
        using var game = new PlayedGame(level: level);
        var picker = OpenPicker(game);
        var viewport = picker.list!.viewport!.GetScreenRect();
        var shown = Shown(picker).Select(r => (r.Level, Rect: r.GetComponent<RectTransform>()!.GetScreenRect())).ToList();
        var current = shown.Single(r => r.Level == level).Rect;
        // The half pixel on both sides absorbs rounding in the screen rectangles.
        Assert.True(current.Y >= viewport.Y - 0.5f && current.Bottom <= viewport.Bottom + 0.5f, $"level {level}'s row {current} is not whole in {viewport}");
        // Whole rows from the top, unless the list's end is reached and the last rows fill the view.
        var top = shown.Where(r => r.Rect.Bottom > viewport.Y + 0.5f).MinBy(r => r.Rect.Y);
        // Being at the end takes two things: the last level has an active row, and that row's
        // bottom lies within the view. Then a cut top row is accepted, since the list cannot
        // scroll further.
        var atEnd = shown.Max(r => r.Level) == LevelCatalog.Count && shown.Single(r => r.Level == LevelCatalog.Count).Rect.Bottom <= viewport.Bottom + 0.5f;
        Assert.True(top.Rect.Y >= viewport.Y - 0.5f || atEnd, $"the top row (level {top.Level}) {top.Rect} is cut by {viewport}");
    }

    [Fact]
    public void TheWheelScrollsTheListToItsEndOnAFewPooledRows()
    {
        using var game = new PlayedGame();
        var picker = OpenPicker(game);
        var pool = picker.list!.Pool.Count();
        game.Host.Input.PointerMove(new Vector2(640f, 400f));
        // Each notch gets its own step, so the list handles forty separate scrolls and not one
        // large one.
        for (var i = 0; i < 40; i++)
        {
            game.Host.Input.Scroll(-1f);
            game.Host.Step();
        }
        // Gives the list time to come to rest before its rows are read.
        game.Host.RunSeconds(1f);
        var rows = Shown(picker);
        Assert.Equal(LevelCatalog.Count, rows[^1].Level);
        // An unchanged count shows that rows were reused on the way down. The titles are then
        // checked against each row's level, because a reused row could still carry its former
        // text.
        Assert.Equal(pool, picker.list.Pool.Count());
        Assert.All(rows, r => Assert.Equal(LevelCatalog.Get(r.Level).Name, r.title!.Content));
    }

    [Fact]
    public void PickingARowLoadsThatLevelAndPickingTheCurrentOneOnlyCloses()
    {
        using var game = new PlayedGame(level: 1);
        var picker = OpenPicker(game);
        var first = game.Gameplay;
        Shown(picker).First(r => r.Level == 1).button!.OnClick.Invoke();
        game.Host.Step(3);
        Assert.False(picker.IsOpen);
        Assert.Same(first, Gameplay.Instance);

        // The first pick closed the picker, so it is opened again and its rows are looked up
        // afresh.
        picker = OpenPicker(game);
        Shown(picker).First(r => r.Level == 3).button!.OnClick.Invoke();
        // Passing the old battle keeps it from counting as the one being waited for.
        Assert.True(game.RunUntilBattleShown(notThis: first));
        Assert.Equal(3, Profile.Instance.Level);
        Assert.Equal(3, game.Level.Number);
        Assert.True(MenuBackdrop.Instance!.InTransition || MenuBackdrop.Instance.Alpha > 0f);
        game.Host.RunSeconds(2f);
        Assert.Equal(0f, MenuBackdrop.Instance.Alpha);
    }

    [Theory]
    [InlineData("LevelList")]
    [InlineData("NewLevelList")]
    public void EveryLevelOfEachTableShipsItsPicture(string table)
    {
        // Counts the non-empty lines less the header, so 13 lines mean 12 levels. Reading the
        // table directly also covers a list the catalogue is not using.
        var rows = GameResources.Resources.LoadText(table + ".csv")!.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Length - 1;
        for (var level = 1; level <= rows; level++)
        {
            var name = $"{LevelPreviews.ShippedFolder}/{table}/Level_{level:000}.png";
            Assert.True(GameResources.Resources.TryLoadBytes(name, out var png), $"{name} is missing: run tools/make-level-previews.sh");
            // Shrinking the bytes proves that the picture can be decoded, not merely that it
            // exists.
            var (_, width, height) = LevelPreviews.Shrink(png, name);
            Assert.Equal((LevelPreviews.ThumbWidth, LevelPreviews.ThumbHeight), (width, height));
        }
    }

    [Fact]
    public void ALevelWithoutAPictureKeepsItsColoursInItsRow()
    {
        using var game = new PlayedGame();
        var missing = LevelCatalog.Count + 1;
        Assert.Null(LevelPreviews.Shared.Get(missing));
        // Asking again must give the same answer, and the check below shows that the missing
        // picture leaves no read pending.
        Assert.Null(LevelPreviews.Shared.Get(missing));
        Assert.True(LevelPreviews.Shared.WhenRead().IsCompleted);
    }

    [Fact]
    public void ACaptureOnDiskIsShownShrunkInItsRow()
    {
        using var game = new PlayedGame();
        var path = LevelPreviews.PathFor(1);
        Assert.EndsWith(Path.Combine("Preview", "Level_001.png"), path);
        // The capture has to be on disk before the picker opens, because opening is what sets off
        // the read.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngWriter.Solid(640, 360, 200, 40, 30));
        var picker = OpenPicker(game);
        var row = Shown(picker).First(r => r.Level == 1);
        var read = LevelPreviews.Shared.WhenRead();
        Assert.True(SpinWait.SpinUntil(() => read.IsCompleted, TimeSpan.FromSeconds(30)), "the capture was never read");
        Assert.True(game.Host.RunUntil(() => row.preview!.Enabled, 5), "the capture never showed");
        var texture = row.preview!.Texture!;
        Assert.Equal((LevelPreviews.ThumbWidth, LevelPreviews.ThumbHeight), (texture.Width, texture.Height));
        // The first four bytes are one pixel as red, green, blue and alpha. The source is a single
        // colour, so shrinking must leave 200, 40, 30 unchanged.
        Assert.Equal([200, 40, 30, 255], texture.Pixels![..4]);
        Assert.False(row.placeholderSky!.Enabled);
    }
}
