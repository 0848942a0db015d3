using System.Diagnostics;
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Desktop;

/// <summary>
/// Times the wait a player sees at start: from the start of the process to the moment the first
/// frame of the game itself (<see cref="IGameEntry.IsPlaying"/>) reaches the screen. Logged once,
/// and added to the summary line as <see cref="SummaryKey"/>.
/// </summary>
internal sealed class StartupTimer
{
    public const string SummaryKey = "first_battle_frame_ms";

    private readonly DateTime processStart;
    private int firstPlayingFrame;

    private StartupTimer(DateTime processStart) => this.processStart = processStart;

    /// <summary>Milliseconds from process start to the first frame of play on screen; null until it was shown.</summary>
    public double? FirstPlayFrameMs { get; private set; }

    public static StartupTimer Attach(RaylibHost host, IGameEntry game)
    {
        using var self = Process.GetCurrentProcess();
        var timer = new StartupTimer(self.StartTime.ToUniversalTime());
        // Checked after each frame's world has run, before that frame is drawn.
        var watch = host.World.GetSystem<PlayWatch>();
        watch.Check = () =>
        {
            if (!game.IsPlaying(host.World)) return;
            timer.firstPlayingFrame = host.FramesRun + 1;
            watch.Check = null;
        };
        host.FrameShown += timer.Shown;
        return timer;
    }

    private void Shown(int frame)
    {
        if (FirstPlayFrameMs is not null || firstPlayingFrame == 0 || frame < firstPlayingFrame) return;
        FirstPlayFrameMs = Math.Max(0, (DateTime.UtcNow - processStart).TotalMilliseconds);
        Log.Info($"First battle frame on screen {FirstPlayFrameMs:0} ms after the process started (frame {frame})");
    }

    /// <summary>The start-up time for the summary line, when there is one.</summary>
    public IReadOnlyDictionary<string, string> SummaryValues() =>
        FirstPlayFrameMs is { } ms ? new Dictionary<string, string> { [SummaryKey] = ms.ToString("0", CultureInfo.InvariantCulture) } : new Dictionary<string, string>();

    private sealed class PlayWatch : WorldSystem
    {
        private static readonly FramePhase[] OnlyAtFrameEnd = [FramePhase.FrameEnd];

        public Action? Check { get; set; }

        public override IReadOnlyList<FramePhase> Phases => OnlyAtFrameEnd;

        protected override void Run(FramePhase phase) => Check?.Invoke();
    }
}
