using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// Shows the measured frame rate once a second, on real time: frames longer than 0.2 s (a stall,
/// a pause, time spent hidden) are left out of the count.
/// </summary>
public sealed class FPS : Behaviour
{
    public const float IgnoredFrame = 0.2f;

    [Wired]
    public Text? fpsText;
    [RuntimeState] public float time;
    [RuntimeState] public float seconds;
    [RuntimeState] public int frames;

    /// <summary>The rate shown last; 0 until a full second has been counted.</summary>
    public float Rate { get; private set; }

    protected override void OnFrame()
    {
        var now = (float)World.Clock.RealTime;
        var delta = now - time;
        time = now;
        if (delta > IgnoredFrame) return;
        seconds += delta;
        frames += 1;
        if (seconds < 1f) return;
        Rate = frames / seconds;
        if (fpsText is not null) fpsText.Content = Rate.ToString("G7", CultureInfo.CurrentCulture);
        seconds = 0f;
        frames = 0;
    }
}
