/*
 * Tests a scrolling list that shows many items through a small pool of reused views. ListFixture
 * builds the scroll view and records the handler's calls, a test sets the item count through Init,
 * and ScrollTo or the scroll view's own step moves the content. The checks compare three things:
 * which items are shown, where their views stand, and which items were handed to the handler.
 * Fixed cases come first, and a seeded random walk then holds the list against a simple model.
 */
namespace Kivo.Game.Tests.presentation;

public class ListWrapperTests
{
    /// <summary>
    /// With slots of 100 and a viewport of 500, the first item is position / 100 and the last is
    /// (position + 500) / 100, both cut to whole numbers and clamped to the items. At 250 that
    /// gives 2 to 7, so after 0 to 5 only 6 and 7 are new. An item that just touches the lower edge
    /// counts as shown, which is why six appear at the top. Moving up hands items over from the
    /// nearest to the farthest, as in 3, 2.
    /// </summary>
    public static TheoryData<string, int, float[], int, int, int[]> Scrolls => new()
    {
        // name, items, content positions in turn, first and last shown after them, handler calls of the last move
        { "from the top", 20, [], 0, 5, [0, 1, 2, 3, 4, 5] },
        { "half-way into a slot", 20, [250f], 2, 7, [6, 7] },
        { "a move inside the same slots", 20, [30f], 0, 5, [] },
        { "two slots down", 20, [200f], 2, 7, [6, 7] },
        { "two slots back up", 20, [400f, 200f], 2, 7, [3, 2] },
        { "a jump of six slots", 20, [600f], 6, 11, [6, 7, 8, 9, 10, 11] },
        { "a jump of six slots up", 20, [1200f, 600f], 6, 11, [6, 7, 8, 9, 10, 11] },
        { "three items in six slots", 3, [], 0, 2, [0, 1, 2] },
        { "pulled past the top", 20, [-150f], 0, 3, [] },
        { "pulled far past the top", 20, [-5000f], 0, 0, [] },
        { "to the end", 20, [1500f], 15, 19, [15, 16, 17, 18, 19] },
        { "pulled past the end", 20, [5000f], 19, 19, [19] },
        { "back from past the end", 20, [5000f, 0f], 0, 5, [0, 1, 2, 3, 4, 5] },
        { "back from far past the top", 20, [-450f, 250f], 2, 7, [2, 3, 4, 5, 6, 7] },
    };

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void ShowsTheItemsInTheViewportAtTheirPlaces(string name, int items, float[] positions, int first, int last, int[] calls)
    {
        using var f = new ListFixture();
        f.List.Init(items);
        foreach (var p in positions)
        {
            // Cleared before each scroll so that only the last move's calls remain. A case with no
            // positions keeps the calls that Init made.
            f.Calls.Clear();
            f.ScrollTo(p);
        }
        var shown = f.Shown();
        Assert.True(Enumerable.Range(first, last - first + 1).SequenceEqual(shown.Keys), $"{name}: shown {string.Join(",", shown.Keys)}");
        // An item's place depends on its index alone and not on the view that carries it, so reuse
        // must not shift it.
        foreach (var (index, y) in shown) Assert.Equal(-index * 100f, y);
        Assert.Equal((first, last), (f.List.FirstVisible, f.List.LastVisible));
        Assert.Equal(calls, f.CalledIndices());
        Assert.All(f.Calls, c => Assert.False(c.WasActive));
    }

    /// <summary>
    /// A slot is the template's height plus the spacing, and the number that fit is the whole slots
    /// in the viewport plus one for a partly shown item: 450 / 100 gives 4 + 1 = 5. The content
    /// holds two children more than that. Spacing lies only between items, so 30 slots of 100 with
    /// a gap of 10 measure 2990.
    /// </summary>
    [Theory]
    [InlineData(500f, 100f, 0, 100f, 6)]
    [InlineData(500f, 90f, 10, 100f, 6)]
    [InlineData(450f, 100f, 0, 100f, 5)]
    [InlineData(800f, 100f, 0, 100f, 9)]
    public void InitMeasuresTheSlotAndHowManyFit(float viewport, float template, int spacing, float itemSize, int maxVisible)
    {
        using var f = new ListFixture(viewport, template, capacity: maxVisible + 2, spacing: spacing);
        f.List.Init(30);
        Assert.Equal(itemSize, f.List.ItemSize);
        Assert.Equal(maxVisible, f.List.MaxVisible);
        Assert.Equal(maxVisible + 2, f.Content.Transform.ChildCount);
        Assert.Equal(30 * itemSize - spacing, f.Content.SizeDelta.Y);
    }

    [Fact]
    public void ViewsThatLeaveAtTheTopGoToTheEndOfThePoolHidden()
    {
        using var f = new ListFixture();
        f.List.Init(20);
        // Copied before scrolling, because the move changes the pool's order and the test needs
        // the old one to compare with.
        var pool = f.List.Pool.ToList();
        f.ScrollTo(200f);
        var after = f.List.Pool.ToList();
        // The two views that leave keep their order at the end, and the view of item 2 becomes the
        // first, so the pool's front stays the first shown item.
        Assert.Equal([pool[0], pool[1]], after[^2..]);
        Assert.False(pool[0].SceneObject.ActiveSelf);
        Assert.False(pool[1].SceneObject.ActiveSelf);
        Assert.Equal(pool[2], after[0]);
        Assert.Equal(f.Content.Transform.ChildCount, after.Count);
    }

    [Fact]
    public void NoItemCountHidesEverythingAndANewCountStartsAgainFromTheTop()
    {
        using var f = new ListFixture();
        f.List.Init(20);
        f.ScrollTo(700f);
        // From here on the calls are left to gather, so the check after the new count also proves
        // that scrolling an empty list called nothing.
        f.Calls.Clear();
        f.List.ItemCount = 0;
        Assert.Empty(f.Shown());
        Assert.Empty(f.Calls);
        Assert.Equal(0f, f.Content.AnchoredPosition.Y);
        Assert.Equal(0f, f.Content.SizeDelta.Y);
        // A scroll event can still arrive while there are no items, and it must neither show a
        // view nor fail.
        f.ScrollTo(300f);
        Assert.Empty(f.Shown());

        f.List.ItemCount = 4;
        Assert.Equal([0, 1, 2, 3], f.Shown().Keys);
        Assert.Equal([0, 1, 2, 3], f.CalledIndices());
        Assert.Equal(0f, f.Content.AnchoredPosition.Y);
        Assert.Equal(400f, f.Content.SizeDelta.Y);
    }

    [Fact]
    public void APoolSmallerThanTheViewportNeedsIsRefusedBeforeAnythingIsBuilt()
    {
        // A viewport of 500 with slots of 100 fits 6 and needs 6 + 2 = 8 views, so 7 is one too
        // few. The single child left under the content is the template, which proves that the
        // check comes before any view is made.
        using var f = new ListFixture(capacity: 7);
        var e = Assert.Throws<InvalidOperationException>(() => f.List.Init(20));
        Assert.Contains("capacity 7", e.Message);
        Assert.Contains("needs 8", e.Message);
        Assert.Equal(1, f.Content.Transform.ChildCount);
        Assert.Empty(f.Calls);
    }

    /// <summary>
    /// With no spacing either, the slot would be 0 high, and no number of items could be worked out
    /// from it.
    /// </summary>
    [Fact]
    public void ATemplateOfNoHeightIsRefused()
    {
        using var f = new ListFixture(templateHeight: 0f);
        Assert.Throws<InvalidOperationException>(() => f.List.Init(5));
    }

    [Fact]
    public void TheScrollViewsOwnMovementDrivesTheList()
    {
        using var f = new ListFixture();
        f.List.Init(50);
        f.Host.Step();
        f.Calls.Clear();
        // Sets the position without raising the event, unlike ScrollTo, so the list can only learn
        // of the move from the scroll view's own step. At 320 the window is 3 to 8, of which 6, 7
        // and 8 are new.
        f.Content.AnchoredPosition = new System.Numerics.Vector2(0f, 320f);
        f.Host.Step();
        Assert.Equal(3, f.List.FirstVisible);
        Assert.Equal([6, 7, 8], f.CalledIndices());
    }

    /// <summary>
    /// A random walk of scrolls (small steps, jumps, pulls past both ends) and count changes,
    /// checked after every move against a plain model: the shown items are the clamped slots the
    /// viewport covers, each on one view at −index × slot, every newly shown item was handed to the
    /// handler, and a move that keeps the window calls nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 500f, 100f, 0, 10)]
    [InlineData(2, 450f, 100f, 0, 7)]
    [InlineData(3, 500f, 64f, 6, 12)]
    [InlineData(4, 333f, 47f, 3, 9)]
    public void ARandomWalkAlwaysShowsWhatAPlainModelSays(int seed, float viewport, float template, int spacing, int capacity)
    {
        using var f = new ListFixture(viewport, template, capacity, spacing);
        // A fixed seed repeats the same walk on each run, so a failing step can be replayed.
        var random = new Random(seed);
        var count = random.Next(0, 40);
        f.List.Init(count);
        var slot = template + spacing;
        var shownBefore = new HashSet<int>(f.Shown().Keys);
        for (var step = 0; step < 600; step++)
        {
            f.Calls.Clear();
            // One move in ten changes the count, one goes anywhere, one pulls above the top, and
            // the other seven are small steps of up to two slots either way.
            var move = random.Next(10);
            float p;
            if (move == 0)
            {
                count = random.Next(0, 40);
                f.List.ItemCount = count;
                // A new count sends the list back to the top, so the model starts from 0 as well.
                p = 0f;
            }
            else
            {
                // With no items the formula would give minus the spacing, so it is held at zero.
                var height = Math.Max(count * slot - spacing, 0f);
                p = move switch
                {
                    1 => random.NextSingle() * (height + 2 * viewport) - viewport, // anywhere, past both ends
                    2 => -random.NextSingle() * viewport * 3f,
                    _ => f.Content.AnchoredPosition.Y + (random.NextSingle() - 0.5f) * slot * 4f, // small steps
                };
                f.ScrollTo(p);
            }

            var expected = new SortedSet<int>();
            if (count > 0)
            {
                // With slots of 70 and a viewport of 500, position 150 gives 150 / 70 = 2 and 650
                // / 70 = 9, so items 2 to 9. Past either end the clamp leaves at least one item
                // shown.
                var first = Math.Clamp((int)(p / slot), 0, count - 1);
                var last = Math.Clamp((int)((p + viewport) / slot), 0, count - 1);
                for (var i = first; i <= last; i++) expected.Add(i);
            }
            var shown = f.Shown();
            Assert.True(expected.SetEquals(shown.Keys), $"step {step}: at {p} with {count} items shown {string.Join(",", shown.Keys)}, expected {string.Join(",", expected)}");
            foreach (var (index, y) in shown) Assert.Equal(-index * slot, y, 3);
            var called = f.CalledIndices();
            // The two checks bound the calls from both sides: an item that has just appeared must
            // be handed over, and nothing outside the window may be.
            Assert.All(expected.Where(i => !shownBefore.Contains(i)), i => Assert.Contains(i, called));
            Assert.All(called, i => Assert.Contains(i, expected));
            // Count changes are left out, since starting again from the top may hand over the same
            // items even when the window is unchanged.
            if (move != 0 && expected.SetEquals(shownBefore)) Assert.Empty(called);
            Assert.All(f.Calls, c => Assert.False(c.WasActive));
            shownBefore = new HashSet<int>(expected);
        }
    }
}
