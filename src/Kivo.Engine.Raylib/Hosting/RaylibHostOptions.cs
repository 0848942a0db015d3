namespace Kivo.Engine.Raylib.Hosting;

public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Kivo";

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
