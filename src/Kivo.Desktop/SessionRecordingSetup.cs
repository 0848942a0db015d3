using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Platform;

namespace Kivo.Desktop;

/// <summary>
/// Starts the recording of a game session before its first frame: the header (this build, the
/// seed, how the game was launched, the wall clock, time zone and culture, the game's start
/// files) and a <see cref="SessionRecorder"/> attached to the world's outside readings, checking
/// the game's state once a second.
/// </summary>
internal static class SessionRecordingSetup
{
    public static SessionRecorder Attach(World world, IGameEntry? game, GameLaunch launch)
    {
        var header = RecordingHeader.Of(world, launch.Demo, launch.Headless, game?.StartFiles(launch.DataDirectory));
        var checksum = new StateChecksum(game);
        var recorder = new SessionRecorder(header, checksum.Take, w => RunSummary.Line(w, w.Clock.FrameCount, game));
        world.Outside.Attach(recorder);
        return recorder;
    }

    /// <summary>Writes the finished recording; the line to print, or the reason it could not be written.</summary>
    public static (string? Done, string? Problem) Write(SessionRecorder recorder, string path, string summaryLine)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var bytes = recorder.Finish(summaryLine);
            AtomicFile.WriteAllBytes(full, bytes);
            var cut = recorder.IsCut ? $", cut at the recorder's limit of {recorder.LimitBytes / (1024 * 1024)} MiB" : "";
            return ($"recording {full}: {recorder.Frames} frames, {bytes.Length / 1024.0:0.0} KB{cut}", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"Kivo could not write the recording '{full}': {FileProblem.Describe(e)}.");
        }
    }
}
