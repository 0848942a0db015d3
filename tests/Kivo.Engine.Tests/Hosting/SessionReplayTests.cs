/*
 * Records a scripted RecordedSession, reads the bytes back and runs them through a second session,
 * then compares traces, checks and summaries. RecordOnce does the recording half and returns what
 * the replay is measured against. Each replay needs a fresh session with the recorded seed, and
 * the player must be attached through Replay before PlayBack steps it to the end. Further tests
 * cover the recorder's allocations, its size limit and the copies it hands out during a run.
 */
using Kivo.Engine.Hosting.Recording;

namespace Kivo.Engine.Tests.Hosting;

/// <summary>A recorded session played back: the same run, frame by frame, checked every second; and what a replay notices when it is not.</summary>
public sealed class SessionReplayTests
{
    private static SessionRecording RecordOnce(out List<string> trace, out int frames, long limit = SessionRecorder.DefaultLimitBytes, Action<RecordedSession>? during = null)
    {
        using var session = new RecordedSession();
        var recorder = session.Record(limit);
        session.PlayScript();
        during?.Invoke(session);
        trace = session.Trace.ToList();
        frames = recorder.Frames;
        // Without this, a replay that started no work would prove nothing, as the recorded run
        // might have started none either.
        Assert.True(session.WorkStarted >= 2, $"the work ran {session.WorkStarted} times");
        return SessionRecording.Read(recorder.Finish(RunSummaryOf(session)));
    }

    private static string RunSummaryOf(RecordedSession s) => $"summary frames={s.Host.FramesRun} objects={s.World.LiveObjectCount}";

    [Fact]
    public void AReplayRepeatsTheRecordedRunFrameByFrameWithoutAskingTheOutside()
    {
        var recording = RecordOnce(out var trace, out var frames);

        using var replay = new RecordedSession(seed: recording.Header.Seed);
        var player = replay.Replay(recording);
        replay.PlayBack(player);

        Assert.Equal(frames, recording.FrameCount);
        Assert.Equal(trace, replay.Trace);
        Assert.Null(player.Mismatch);
        Assert.Null(player.Divergence);
        Assert.Equal(recording.Checks.Count, player.ChecksPassed);
        Assert.True(player.ChecksPassed >= 5, $"only {player.ChecksPassed} checks");
        // The result and the machine's value came from the recording: nothing outside was asked.
        Assert.Equal(0, replay.WorkStarted);
        Assert.Contains(replay.Trace, l => l.Contains(" got(answer ", StringComparison.Ordinal));
        Assert.Contains(replay.Trace, l => l.Contains(" read(copied 2)", StringComparison.Ordinal));
        Assert.Equal(RunSummaryOf(replay), recording.Summary);
    }

    [Fact]
    public void EndingARecordedFrameNobodyAskedAboutMakesNoGarbage()
    {
        // The window records every session; its frames must stay free of garbage.
        using var session = new RecordedSession();
        var recorder = session.Record();
        // A few ordinary frames come first, so that first-use costs are paid before counting
        // starts. The counter covers this thread only, so tests running beside this one do not add
        // to it.
        session.Host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) recorder.EndFrame(session.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AReplayThatDrawsOneRandomNumberMoreIsCaughtAtTheNextCheckNamingTheField()
    {
        var recording = RecordOnce(out _, out _);

        using var replay = new RecordedSession(seed: recording.Header.Seed);
        // The extra draw puts the random source one step ahead from frame 100 on, so checks before
        // that frame still agree and the first one after it should not.
        var player = replay.Replay(recording, t => t.ExtraDrawAtFrame = 100);
        replay.PlayBack(player);

        var mismatch = Assert.IsType<StateMismatch>(player.Mismatch);
        var firstCheckAfter = recording.Checks.First(c => c.Frame >= 100);
        Assert.Equal(firstCheckAfter.Second, mismatch.Second);
        Assert.Equal("random", mismatch.Field);
        Assert.Contains($"at second {mismatch.Second}", mismatch.Describe());
    }

    [Fact]
    public void ARecordingReachingItsLimitEndsThereAndStillReplays()
    {
        var recording = RecordOnce(out var trace, out var frames, limit: 3 * 1024);

        Assert.Equal(RecordingEnd.Cut, recording.End);
        Assert.InRange(recording.FrameCount, 10, RecordedSession.Frames - 1);
        Assert.Equal(frames, recording.FrameCount);
        using var replay = new RecordedSession(seed: recording.Header.Seed);
        var player = replay.Replay(recording);
        replay.PlayBack(player);
        // The script plays on to frame 260 after the recorder has stopped, so the recorded trace
        // is the longer one and only its start can be compared.
        Assert.Equal(trace.Take(replay.Trace.Count), replay.Trace);
        Assert.Null(player.Mismatch);
        // A cut recording carries the summary made by the recorder's own callback, not the text
        // passed to Finish, which would also hold an object count.
        Assert.Equal($"summary frames={recording.FrameCount}", recording.Summary);
    }

    [Fact]
    public void ACopyAskedForMidRunEndsWithThatFrameWhole()
    {
        Func<byte[]>? made = null;
        var calls = 0;
        using var session = new RecordedSession();
        var recorder = session.Record();
        session.PlayScript(frames: 80);
        session.World.Outside.RequestRecording(make =>
        {
            calls++;
            made = make;
        });
        Assert.Null(made); // served at the end of the frame under way, not at once
        session.Host.Step(3);

        Assert.Equal(1, calls);
        // Built only now, after frame 83, yet it holds 81 frames: the copy is fixed at the end of
        // the frame in which it was served, while the recorder carries on.
        var copy = SessionRecording.Read(made!());
        Assert.Equal(RecordingEnd.Snapshot, copy.End);
        Assert.Equal(81, copy.FrameCount);
        Assert.Equal("summary frames=81", copy.Summary);
        Assert.Equal(83, recorder.Frames);
    }

    [Fact]
    public void ARunThatIsNotRecordedHasNoCopyToGive()
    {
        using var session = new RecordedSession();
        // Starts out non-null, so that the null below proves the callback ran, and ran at once
        // with nothing to give.
        Func<byte[]>? made = () => [];
        session.World.Outside.RequestRecording(m => made = m);
        Assert.Null(made);
    }
}
