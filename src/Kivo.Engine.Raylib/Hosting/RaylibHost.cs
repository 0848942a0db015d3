using System.Diagnostics;
using Kivo.Engine.Audio;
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
/// The host in a desktop window: <see cref="HostCore"/> plus the devices — the window and its GL
/// context, the audio device, the window's input and a measured frame time. Each frame the core
/// runs the world; this host then renders the cameras and their image passes, draws the overlays,
/// takes pending screenshots and presents. The window's close button (and Alt+F4) end the run;
/// Escape does not (it is the back key). Minimising the window or moving the focus away from it
/// pauses the application (<see cref="World.SetPaused"/>); coming back resumes it.
/// </summary>
public sealed class RaylibHost : HostCore
{
    /// <summary><see cref="HostCore.StopReason"/> when the window was closed.</summary>
    public const string WindowClosedReason = "window closed";

    private readonly SceneRenderer renderer;
    private readonly RaylibPainter2D painter;
    private readonly RaylibScreenCapture capture;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly RaylibAudioBackend? audio;
    private double lastFrameAt;
    private int appliedTargetFps = int.MinValue;
    private bool everFocused;
    private bool away;

    public RaylibHost(RaylibHostOptions? options = null)
        : this(OpenWindow(options ?? new RaylibHostOptions()))
    {
    }

    // The window opens before the core resets process-wide state and makes the world; the GL
    // objects below need its context.
    private RaylibHost(OpenedWindow window)
        : base(window.Options.Seed)
    {
        Options = window.Options;
        try
        {
            renderer = new SceneRenderer();
            painter = new RaylibPainter2D(renderer.Textures, RaylibPainter2D.FindSystemFont());
            capture = new RaylibScreenCapture();
            Graphics.Device = renderer;
            if (Options.Audio)
            {
                audio = RaylibAudioBackend.TryOpen();
                if (audio is not null) AudioOutput.Backend = audio;
            }
            World.InputSource = new RaylibInput();
            World.GetSystem<AudioSystem>();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public RaylibHostOptions Options { get; }

    public RenderStats Stats => renderer.Stats;

    /// <summary>Where the frames' time went (world, draws, overlays, present).</summary>
    public HostFrameTimes FrameTimes { get; } = new();

    /// <summary>Set when the window was asked to close (close button, Alt+F4).</summary>
    public bool CloseRequested => StopReason == WindowClosedReason;

    /// <summary>Screenshots of the current frame, written to PNG files after it is drawn.</summary>
    public RaylibScreenCapture ScreenCapture => capture;

    private readonly record struct OpenedWindow(RaylibHostOptions Options);

    private static OpenedWindow OpenWindow(RaylibHostOptions options)
    {
        using var display = DisplayCheck.Hold(out var problem);
        if (problem is not null) throw new WindowUnavailableException(problem);

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened (the display refused it or OpenGL 3.3 is not available)");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(0);
        return new OpenedWindow(options);
    }

    protected override double BeginFrame()
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = FramesRun == 0 ? 1.0 / 60.0 : now - lastFrameAt;
        lastFrameAt = now;
        ApplyTargetFrameRate();
        FollowFocus();
        FrameTimes.Begin();
        return dt;
    }

    protected override void Present()
    {
        FrameTimes.AfterWorld();
        Raylib_cs.Raylib.BeginDrawing();
        renderer.Render(World, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        FrameTimes.AfterRender();
        FrameTimes.AddCameras(renderer.Stats);
        DrawOverlays();
        Rlgl.DrawRenderBatchActive();
        FrameTimes.AddOverlaysRaster(renderer.Stats.WaitIfAsked());
        FrameTimes.AfterOverlays();
        capture.TakePending();
        Raylib_cs.Raylib.EndDrawing();
        FrameTimes.AfterPresent();
    }

    protected override string? DeviceStopReason() => Raylib_cs.Raylib.WindowShouldClose() ? WindowClosedReason : null;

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

    // A minimised window, or one that had the focus and lost it, pauses the application until it
    // comes back. A window that never had the focus (a display without a window manager) is not
    // taken as away.
    private void FollowFocus()
    {
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        everFocused |= focused;
        var nowAway = Raylib_cs.Raylib.IsWindowMinimized() || (everFocused && !focused);
        if (nowAway == away) return;
        away = nowAway;
        Log.Info(away ? $"Window {(Raylib_cs.Raylib.IsWindowMinimized() ? "minimised" : "lost the focus")}: the application pauses" : "Window back: the application resumes");
        World.SetPaused(away);
    }

    private void ApplyTargetFrameRate()
    {
        var target = World.Clock.TargetFrameRate;
        if (target == appliedTargetFps) return;
        appliedTargetFps = target;
        Raylib_cs.Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    protected override void ReleaseDevices()
    {
        Graphics.Device = new HeadlessGraphicsDevice();
        if (audio is not null)
        {
            AudioOutput.Backend = new SilentAudioBackend();
            audio.Dispose();
        }
        painter?.Dispose();
        renderer?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
