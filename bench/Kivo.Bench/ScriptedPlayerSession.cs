using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;

namespace Kivo.Bench;

/// <summary>
/// The game as the desktop program starts it, headless (in normal play or the demo), played by a
/// busy scripted player: the pointer moving every frame, a click on a skill or the shop every
/// couple of seconds, the developer panels and keys now and then, and frames of uneven length in
/// whole microseconds as a window measures them. Runs plain, recorded or replayed, the same frames.
/// </summary>
internal sealed class ScriptedPlayerSession : IDisposable
{
    private readonly HeadlessHost host = new(seed: 3);
    private readonly string data;
    private readonly IGameEntry game = new GameStartup();
    private readonly bool demo;

    public ScriptedPlayerSession(string data, bool demo, SessionRecording? replay = null)
    {
        this.data = data;
        this.demo = demo;
        Directory.CreateDirectory(data);
        PlatformServices.DataDirectory = data;
        var launch = new GameLaunch(data, host.World.Random.Seed, demo, Headless: true);
        if (replay is not null)
        {
            game.RestoreStartFiles(data, replay.Header.Files);
            Player = new SessionPlayer(replay, new StateChecksum(game).Take);
            host.World.Outside.Attach(Player, replay.Header.StartUtc, replay.Header.LocalOffset);
        }
        game.Start(host.World, launch);
    }

    public SessionRecorder? Recorder { get; private set; }

    public SessionPlayer? Player { get; }

    public World World => host.World;

    /// <summary>Starts the recording (before the first frame), as the desktop program does.</summary>
    public void Record()
    {
        Recorder = new SessionRecorder(RecordingHeader.Of(host.World, demo, headless: true, game.StartFiles(data)), new StateChecksum(game).Take, w => RunSummary.Line(w, w.Clock.FrameCount, game));
        host.World.Outside.Attach(Recorder);
    }

    /// <summary>Plays <paramref name="frames"/> frames of the script (a replay ignores the script's input and times and takes the recorded ones).</summary>
    public void Play(int frames)
    {
        var jitter = new Random(11);
        var input = host.Input;
        var angle = 0f;
        for (var frame = 1; frame <= frames; frame++)
        {
            angle += 0.03f;
            var at = new Vector2(MathF.Round(640 + 300 * MathF.Cos(angle)), MathF.Round(400 + 180 * MathF.Sin(angle * 1.3f)));
            input.PointerMove(at);
            if (frame % 150 == 10 && Clickable(frame / 150) is { } widget)
            {
                var r = widget.GetScreenRect();
                input.PointerDown(new Vector2(MathF.Round(r.X + r.Width / 2), MathF.Round(r.Y + r.Height / 2)));
            }
            if (frame % 150 == 14) input.PointerUp();
            if (frame % 900 == 450) input.Press(Key.Tab);
            if (frame % 900 == 500) input.Press(Key.M);
            var micros = 16_667 + jitter.Next(-2500, 2500) + (frame % 97 == 0 ? 16_000 : 0);
            host.StepWith(TimeSpan.FromTicks(micros * 10L));
        }
    }

    private RectTransform? Clickable(int turn)
    {
        string[] names = ["BuyTrooper", "SmiteSkill", "CatapultSkill", "UpgradeTrooper"];
        var name = names[turn % names.Length];
        foreach (var b in World.FindAll<Button>())
            if (b.Name == name) return b.SceneObject.GetComponent<RectTransform>();
        return null;
    }

    /// <summary>The summary line at the end, after the game's last save.</summary>
    public string Finish()
    {
        game.Finish(host.World);
        return RunSummary.Line(host.World, host.FramesRun, game);
    }

    public void Dispose() => host.Dispose();
}
