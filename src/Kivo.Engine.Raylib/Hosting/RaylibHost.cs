using System.Diagnostics;
using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.Raylib.Audio;
using Kivo.Engine.Raylib.Input;
using Kivo.Engine.Raylib.Platform;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Hosting;

/// <summary>
/// Runs a world in a desktop window: each frame reads input, runs the world's frame, renders the
/// cameras and their image passes, draws the overlays, takes pending screenshots and presents.
/// The window's close button (and Alt+F4) end the run; Escape does not (it is the back key).
/// Disposing shuts the world down (quit callbacks run) and closes the window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly RaylibPainter2D painter;
    private readonly RaylibScreenCapture capture;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameAt;
    private int appliedTargetFps = int.MinValue;
    private readonly RaylibAudioBackend? audio;
    private bool disposed;

    public RaylibHost(RaylibHostOptions? options = null)
    {
        Options = options ?? new RaylibHostOptions();
        using var display = DisplayCheck.Hold(out var problem);
        if (problem is not null) throw new WindowUnavailableException(problem);

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened (the display refused it or OpenGL 3.3 is not available)");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(0);

        StaticState.ResetAll();
        renderer = new SceneRenderer();
        painter = new RaylibPainter2D(renderer.Textures, RaylibPainter2D.FindSystemFont());
        capture = new RaylibScreenCapture();
        Graphics.Device = renderer;
        if (Options.Audio)
        {
            audio = RaylibAudioBackend.TryOpen();
            if (audio is not null) AudioOutput.Backend = audio;
        }
        World = new World(Options.Seed) { InputSource = new RaylibInput() };
        World.GetSystem<AudioSystem>();
        World.Current = World;
    }

    public RaylibHostOptions Options { get; }

    public World World { get; }

    public RenderStats Stats => renderer.Stats;

    /// <summary>Where the frames' time went (world, draws, overlays, present).</summary>
    public HostFrameTimes FrameTimes { get; } = new();

    public int FramesRun { get; private set; }

    /// <summary>Set when the window was asked to close (close button, Alt+F4).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Screenshots of the current frame, written to PNG files after it is drawn.</summary>
    public RaylibScreenCapture ScreenCapture => capture;

    /// <summary>Runs one frame; false once the run should end (window closing or the world quitting).</summary>
    public bool Step()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (World.QuitRequested) return false;
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            CloseRequested = true;
            return false;
        }
        var now = clock.Elapsed.TotalSeconds;
        var dt = FramesRun == 0 ? 1.0 / 60.0 : now - lastFrameAt;
        lastFrameAt = now;
        ApplyTargetFrameRate();

        FrameTimes.Begin();
        World.RunFrame((float)dt, dt);
        FrameTimes.AfterWorld();
        Raylib_cs.Raylib.BeginDrawing();
        renderer.Render(World, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        FrameTimes.AfterRender();
        DrawOverlays();
        Rlgl.DrawRenderBatchActive();
        FrameTimes.AfterOverlays();
        capture.TakePending();
        Raylib_cs.Raylib.EndDrawing();
        FrameTimes.AfterPresent();
        FramesRun++;
        return !World.QuitRequested;
    }

    /// <summary>Runs frames until the window closes, the world quits or <paramref name="maxFrames"/> frames have run.</summary>
    public void Run(int? maxFrames = null)
    {
        while ((maxFrames is null || FramesRun < maxFrames) && Step())
        {
        }
    }

    private void DrawOverlays()
    {
        if (!World.TryGetSystem<RenderRegistry>(out var registry)) return;
        painter.ScreenSize = World.Input.ScreenSize;
        var overlays = registry.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            try
            {
                if (overlay.Visible) overlay.Draw(painter);
            }
            catch (Exception e)
            {
                World.ExceptionHandler(e, $"drawing overlay {overlay.GetType().Name}");
            }
            painter.ResetClips();
        }
    }

    private void ApplyTargetFrameRate()
    {
        var target = World.Clock.TargetFrameRate;
        if (target == appliedTargetFps) return;
        appliedTargetFps = target;
        Raylib_cs.Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            World.Shutdown();
        }
        finally
        {
            if (ReferenceEquals(World.Current, World)) World.Current = null;
            Graphics.Device = new HeadlessGraphicsDevice();
            if (audio is not null)
            {
                AudioOutput.Backend = new SilentAudioBackend();
                audio.Dispose();
            }
            painter.Dispose();
            renderer.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
