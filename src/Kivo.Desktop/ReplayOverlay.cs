using System.Globalization;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop;

/// <summary>
/// The strip a replay in the window shows along the bottom edge, above everything: that it is a
/// replay, where it is in the recording and at what speed, the keys, and whether it still
/// follows the recording.
/// </summary>
internal sealed class ReplayOverlay(SessionPlayer player) : IOverlay
{
    private const float Height = 26f;
    private const float FontSize = 16f;

    private static readonly Color Backing = new(0f, 0f, 0f, 0.62f);
    private static readonly Color Plain = new(1f, 1f, 1f);
    private static readonly Color Alarm = new(1f, 0.45f, 0.35f);

    public int SortOrder => 10_000;

    public bool Visible => true;

    public bool Paused { get; set; }

    public bool Ended { get; set; }

    public int Speed { get; set; } = 1;

    public void Draw(IPainter2D painter)
    {
        var size = painter.ScreenSize;
        var strip = new RectF(0f, size.Y - Height, size.X, Height);
        painter.FillRect(strip, Backing);
        var at = $"{Clock(player.PlayedSeconds)} / {Clock(player.Recording.Seconds)}";
        var state = Ended ? "ended - close the window" : Paused ? "paused" : Speed == 1 ? "playing" : $"playing x{Speed}";
        var check = player.Mismatch is { } m ? $"differs at second {m.Second}: {m.Field}"
            : player.Divergence is not null ? "left the recording"
            : $"{player.ChecksPassed} checks passed";
        var text = $"REPLAY  {at}  {state}   |   {check}   |   Space pause, Right faster, Left slower";
        var color = player.Mismatch is not null || player.Divergence is not null ? Alarm : Plain;
        painter.DrawText(text, new RectF(10f, strip.Y, size.X - 20f, Height), FontSize, color, TextAlignment.MiddleLeft, wrap: false);
    }

    private static string Clock(double seconds) => TimeSpan.FromSeconds(Math.Round(seconds)).ToString(@"m\:ss", CultureInfo.InvariantCulture);
}
