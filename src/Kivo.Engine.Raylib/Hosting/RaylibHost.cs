using System.Diagnostics;
using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Raylib.Audio;
using Kivo.Engine.Raylib.Input;
using Kivo.Engine.Raylib.Platform;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Raylib.Rendering.Capture;
using Kivo.Engine.Rendering;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Hosting;

/// <summary>
/// The host in a desktop window: <see cref="HostCore"/> plus the devices — the window and its GL
/// context, the audio device, the window's input and a measured frame time. Each frame the core
/// reads input and runs the world; this host then shows the previous frame, renders the cameras
/// and their image passes, draws the overlays, takes pending screenshots and hands the frame to
/// the driver (see <see cref="Present"/>). The window's close button (and Alt+F4) end the run;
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
    private int appliedTargetFps;
    private bool framePending;
    private int pendingFrame;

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
        IconsShown = window.IconsShown;
        try
        {
            renderer = new SceneRenderer();
            painter = new RaylibPainter2D(renderer.Textures);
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

    /// <summary>Raised on the main thread when a frame reaches the screen, with its number (1 for the first frame run).</summary>
    public event Action<int>? FrameShown;

    /// <summary>How many of <see cref="RaylibHostOptions.Icons"/> the window took.</summary>
    public int IconsShown { get; }

    public RenderStats Stats => renderer.Stats;

    /// <summary>The renderer's switches (see <see cref="RendererOptions"/>), for benchmarks that measure what each path gives.</summary>
    public RendererOptions RendererOptions => renderer.Options;

    /// <summary>Where the frames' time went (world, draws, overlays, present).</summary>
    public HostFrameTimes FrameTimes { get; } = new();

    /// <summary>Set when the window was asked to close (close button, Alt+F4).</summary>
    public bool CloseRequested => StopReason == WindowClosedReason;

    /// <summary>
    /// When set, some frames' drawing is kept (one in <see cref="FrameCapture.Every"/>), so a
    /// plain program can draw the same frames for comparison; null (the default) keeps none.
    /// </summary>
    public FrameCapture? FrameCapture { get; set; }

    /// <summary>Screenshots of the current frame, written to PNG files after it is drawn.</summary>
    public RaylibScreenCapture ScreenCapture => capture;

    private readonly record struct OpenedWindow(RaylibHostOptions Options, int IconsShown);

    private static OpenedWindow OpenWindow(RaylibHostOptions options)
    {
        using var display = DisplayCheck.Hold(out var problem);
        if (problem is not null) throw new WindowUnavailableException(problem);

        SoftwareRasterThreads.ApplyDefault();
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
        return new OpenedWindow(options, WindowIcon.Apply(options.Icons));
    }

    protected override double BeginFrame()
    {
        WaitForTargetFrameRate();
        var now = clock.Elapsed.TotalSeconds;
        var dt = FramesRun == 0 ? 1.0 / 60.0 : now - lastFrameAt;
        lastFrameAt = now;
        // In whole microseconds, which a recording keeps in two or three bytes and gives back exactly.
        dt = Math.Round(dt * 1e6) / 1e6;
        FrameTimes.Begin();
        // Input is read just before the world's frame uses it (not after the last swap, which now
        // comes after this frame's world; see Present).
        Raylib_cs.Raylib.PollInputEvents();
        ApplyTargetFrameRate();
        FollowFocus();
        return dt;
    }

    /// <summary>
    /// Shows the previous frame, then renders this one and hands it to the GL driver without
    /// waiting: a software driver goes on rasterising its last image pass and the overlays on its
    /// own threads while the next frame's world runs, and the swap at the next call waits only for
    /// what is left. What a frame's input changed is on screen after that frame's render and the
    /// next frame's world, as before one frame of the world's time later at most.
    /// </summary>
    protected override void Present()
    {
        FrameTimes.AfterWorld();
        ShowPendingFrame();
        FrameTimes.AfterPresent();
        Raylib_cs.Raylib.BeginDrawing();
        BeginCapture();
        renderer.Render(World, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        FrameTimes.AfterRender();
        DrawOverlays();
        Rlgl.DrawRenderBatchActive();
        renderer.Stats.Times.RasterOverlaysMs = renderer.Stats.WaitIfAsked();
        FrameTimes.Stages.Add(renderer.Stats.Times);
        FrameTimes.AfterOverlays();
        EndCapture();
        capture.TakePending();
        GlNative.Flush();
        framePending = true;
        pendingFrame = FramesRun + 1;
        if (!renderer.Options.OverlapFrames)
        {
            FrameTimes.AfterOverlays();
            ShowPendingFrame();
            FrameTimes.AfterPresent();
        }
        FrameTimes.EndFrame();
    }

    /// <summary>
    /// Draws the world's current state again without running its frame: for comparing the
    /// pictures renderer settings give of one and the same state.
    /// </summary>
    internal void RedrawWithoutWorld() => Present();

    private void BeginCapture()
    {
        if (FrameCapture is not { } kept) return;
        kept.BeginFrame(FramesRun);
        var keeping = kept.Current is null ? null : kept;
        renderer.Capture = keeping;
        painter.Capture = keeping;
    }

    private void EndCapture()
    {
        if (FrameCapture is not { } kept) return;
        kept.EndFrame();
        renderer.Capture = null;
        painter.Capture = null;
    }

    private void ShowPendingFrame()
    {
        if (!framePending) return;
        framePending = false;
        Raylib_cs.Raylib.SwapScreenBuffer();
        FrameShown?.Invoke(pendingFrame);
    }

    // The window library's own frame limiter ran inside the call that also swapped and read
    // input; the swap and the input are now apart, so the limit is kept here.
    private void WaitForTargetFrameRate()
    {
        if (appliedTargetFps <= 0 || FramesRun == 0 || !Options.FrameCap) return;
        var left = lastFrameAt + 1.0 / appliedTargetFps - clock.Elapsed.TotalSeconds;
        if (left > 0) Raylib_cs.Raylib.WaitTime(left);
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
        World.Outside.DevicePaused(away);
    }

    private void ApplyTargetFrameRate() => appliedTargetFps = World.Clock.TargetFrameRate;

    protected override void ReleaseDevices()
    {
        Graphics.Device = new HeadlessGraphicsDevice();
        if (audio is not null)
        {
            AudioOutput.Backend = new SilentAudioBackend();
            audio.Dispose();
        }
        if (renderer is not null) ShowPendingFrame();
        painter?.Dispose();
        renderer?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
