/*
 * Checks how samples of fingers and of a mouse button become touches with phases. Each simulated
 * frame keeps one order: BeginFrame on the state, BeginSample on the tracker, then the Changed and
 * Down calls, then Emit, which puts the touches into the state to be read. A phase depends on the
 * frames before it, so each test keeps one tracker and one state throughout. Scripts cover button
 * changes that fall between two frames, and a last test looks up functions in the native window
 * library with ElfSymbols.
 */
using System.Numerics;
using Kivo.Engine.Input;
using Kivo.Engine.Raylib.Input;

namespace Kivo.Desktop.Tests.Input;

public sealed class TouchTrackerTests
{
    [Fact]
    public void APressDragHoldAndReleaseGiveTheFourPhases()
    {
        var tracker = new TouchTracker();
        var state = new InputState();
        (TouchPhase Phase, Vector2 Pos, Vector2 Delta) Frame(Vector2? down)
        {
            state.BeginFrame();
            tracker.BeginSample();
            // A lifted finger is reported by not calling Down. One touch is still expected in that
            // frame, because the release itself is a touch with the phase Ended.
            if (down is { } p) tracker.Down(0, p);
            tracker.Emit(state);
            Assert.Equal(1, state.TouchCount);
            var t = state.GetTouch(0);
            Assert.Equal(0, t.FingerId);
            return (t.Phase, t.Position, t.DeltaPosition);
        }

        Assert.Equal((TouchPhase.Began, new Vector2(10, 10), Vector2.Zero), Frame(new Vector2(10, 10)));
        Assert.Equal((TouchPhase.Moved, new Vector2(15, 12), new Vector2(5, 2)), Frame(new Vector2(15, 12)));
        Assert.Equal((TouchPhase.Stationary, new Vector2(15, 12), Vector2.Zero), Frame(new Vector2(15, 12)));
        // The release brings no position of its own, so the last known one, (15, 12), is reported
        // without movement.
        Assert.Equal((TouchPhase.Ended, new Vector2(15, 12), Vector2.Zero), Frame(null));

        // Ended lasts one frame: with no new sample, the next one has no touch left.
        state.BeginFrame();
        tracker.BeginSample();
        tracker.Emit(state);
        Assert.Equal(0, state.TouchCount);
    }

    [Fact]
    public void SeveralFingersKeepTheirIds()
    {
        var tracker = new TouchTracker();
        var state = new InputState();
        state.BeginFrame();
        tracker.BeginSample();
        // Finger 1 is reported first, so the expected [0, 1] shows that touches come out by id and
        // not in the order of the calls.
        tracker.Down(1, new Vector2(5, 5));
        tracker.Down(0, new Vector2(1, 1));
        tracker.Emit(state);
        Assert.Equal([0, 1], Enumerable.Range(0, state.TouchCount).Select(i => state.GetTouch(i).FingerId));

        state.BeginFrame();
        tracker.BeginSample();
        // Finger 1 is left out and thereby lifted, while finger 0 stays where it was; one must not
        // disturb the other.
        tracker.Down(0, new Vector2(1, 1));
        tracker.Emit(state);
        Assert.True(state.TryGetTouch(1, out var lifted));
        Assert.Equal(TouchPhase.Ended, lifted.Phase);
        Assert.True(state.TryGetTouch(0, out var held));
        Assert.Equal(TouchPhase.Stationary, held.Phase);
    }

    // One frame of a script: the button changes reported since the last frame ("D x,y" down,
    // "U x,y" up), where the button is when the frame samples it (null = up), and what the frame
    // must report for finger 0 ("Began 10,10", or "-" for no touch).
    public sealed record Frame(string[] Changes, Vector2? Sample, string Expected);

    /// <summary>
    /// Splits at blanks and joins the words in pairs: "D 10,10 U 12,10" becomes "D 10,10" and "U
    /// 12,10", and an empty text gives no changes. Each letter needs its position, as a lone last
    /// word has no p[1].
    /// </summary>
    private static Frame F(string changes, Vector2? sample, string expected) =>
        new(changes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Chunk(2).Select(p => p[0] + " " + p[1]).ToArray(), sample, expected);

    /// <summary>
    /// A frame can show one change of the button, so further ones wait their turn. In the third
    /// script, "U 5,5 D 8,8" arrives in one frame: it reports Ended 5,5 although the sample is
    /// already down at 8,8, and Began 8,8 follows a frame later. A closing "-" shows that nothing
    /// is left waiting.
    /// </summary>
    public static TheoryData<string, Frame[]> Scripts => new()
    {
        { "a tap between two frames is a press, then a release", [F("D 10,10 U 12,10", null, "Began 10,10"), F("", null, "Ended 12,10"), F("", null, "-")] },
        { "a slow click agrees with the samples", [F("D 4,4", new(4, 4), "Began 4,4"), F("", new(6, 4), "Moved 6,4"), F("U 6,4", null, "Ended 6,4"), F("", null, "-")] },
        { "let go and pressed again between frames", [F("D 5,5", new(5, 5), "Began 5,5"), F("U 5,5 D 8,8", new(8, 8), "Ended 5,5"), F("", new(8, 8), "Began 8,8"), F("", new(9, 8), "Moved 9,8")] },
        { "two taps between two frames are both seen", [F("D 1,1 U 1,1 D 2,2 U 2,2", null, "Began 1,1"), F("", null, "Ended 1,1"), F("", null, "Began 2,2"), F("", null, "Ended 2,2"), F("", null, "-")] },
        { "a repeated change is dropped", [F("D 3,3 D 3,3", new(3, 3), "Began 3,3"), F("", new(3, 3), "Stationary 3,3"), F("U 3,3 U 3,3", null, "Ended 3,3"), F("", null, "-")] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ButtonChangesBetweenFramesEachTakeAFrame(string name, Frame[] frames)
    {
        var tracker = new TouchTracker();
        var state = new InputState();
        for (var i = 0; i < frames.Length; i++)
        {
            var frame = frames[i];
            state.BeginFrame();
            tracker.BeginSample();
            foreach (var change in frame.Changes)
            {
                // Dropping the letter and the blank leaves "10,10" of "D 10,10". The scripts use
                // whole numbers, so the decimal sign of the current culture plays no part here or
                // in the compared text.
                var xy = change[2..].Split(',').Select(float.Parse).ToArray();
                tracker.Changed(0, change[0] == 'D', new Vector2(xy[0], xy[1]));
            }
            // The sample follows the changes and may disagree with them: after a quick tap it is
            // null, yet the press must still be reported.
            if (frame.Sample is { } at) tracker.Down(0, at);
            tracker.Emit(state);
            var seen = state.TryGetTouch(0, out var t) ? $"{t.Phase} {t.Position.X},{t.Position.Y}" : "-";
            Assert.True(frame.Expected == seen, $"{name}, frame {i}: expected {frame.Expected}, got {seen}");
        }
    }

    [Fact]
    public void TheWindowLibraryListsTheButtonAndWheelCallbackSettersItDoesNotExport()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // The last name is there to be missed: it must be absent from the result and not make the
        // search fail.
        var names = new HashSet<string> { "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "GetWindowHandle", "NoSuchFunction" };
        var found = ElfSymbols.Find(File.ReadAllBytes(library), names);
        // The keys are sorted first because a dictionary promises no order; by ordinal comparison
        // the capital G comes before the small g.
        Assert.Equal(["GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetScrollCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Find("not an ELF file at all, but long enough to be read as one......."u8.ToArray(), names));
    }
}
