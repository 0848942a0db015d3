namespace Kivo.Engine.Raylib.Hosting;

public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The window's title; on X11 also its class, which a desktop entry's StartupWMClass matches.</summary>
    public string Title { get; init; } = "Kivo";

    /// <summary>The window's icon as PNG images, one per size; none keeps the system's default.</summary>
    public IReadOnlyList<byte[]> Icons { get; init; } = [];

    public bool Resizable { get; init; } = true;

    /// <summary>Wait for the display's refresh; off for benchmarks.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Hold frames to the clock's target frame rate; off only to measure how fast frames can go.</summary>
    public bool FrameCap { get; init; } = true;

    public int Seed { get; init; } = 1;

    /// <summary>Open the audio device (a missing device degrades to silence with one warning).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Start with the window hidden (tests and benchmarks that only need the GL context).</summary>
    public bool Hidden { get; init; }
}
