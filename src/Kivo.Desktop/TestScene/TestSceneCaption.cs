/*
 * Draws a caption panel with a frame rate, plus two moving fills that exercise the painter.
 * OnFrame gathers frame times and rewrites the rate text, and Draw only reads that text and the
 * clock. The component is in the world's RenderRegistry only while enabled, which is how its Draw
 * gets called.
 */
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.TestScene;

/// <summary>The caption in the upper-left corner: the scene's name and the frame rate.</summary>
internal sealed class TestSceneCaption : Behaviour, IOverlay
{
    public static readonly RectF Panel = new(16, 16, 360, 64);
    /// <summary>
    /// Stays empty until the first half second has been measured.
    /// </summary>
    private string rate = "";
    private float seconds;
    private int frames;

    public int SortOrder => 0;

    public bool Visible => true;

    public void Draw(IPainter2D painter)
    {
        painter.FillRect(Panel, new Color(0f, 0f, 0f, 0.6f));
        painter.DrawText(TestSceneBuilder.Caption, new RectF(Panel.X + 12, Panel.Y + 6, Panel.Width - 24, 30), 26f, Color.White, TextAlignment.MiddleLeft, false);
        painter.DrawText(rate, new RectF(Panel.X + 12, Panel.Y + 36, Panel.Width - 24, 22), 18f, new Color(0.8f, 0.9f, 1f), TextAlignment.MiddleLeft, false);

        // The painter's partial fills, turning with time: a pie and a bar clipped to its track.
        var size = painter.ScreenSize;
        // Runs from 0 up to 1 every four seconds: at 5 s, 1.25 % 1 gives 0.25, a quarter fill.
        var t = World.Clock.UnscaledTime * 0.25f % 1f;
        var pie = new RectF(size.X - 96, 16, 80, 80);
        painter.DrawImage(null, pie, new Color(0f, 0f, 0f, 0.35f));
        painter.DrawFilledImage(null, pie, new Color(1f, 0.85f, 0.2f), FillMethod.Radial360, t);
        var track = new RectF(size.X - 296, 104, 280, 14);
        painter.FillRect(track, new Color(0f, 0f, 0f, 0.35f));
        painter.PushClip(track);
        // Four units taller than the track at top and bottom, so the clip has something to cut
        // off.
        painter.DrawFilledImage(null, new RectF(track.X, track.Y - 4, track.Width, track.Height + 8), new Color(0.3f, 0.8f, 1f), FillMethod.Horizontal, t);
        painter.PopClip();
        painter.DrawRectOutline(track, 2f, Color.White);
    }

    protected override void OnFrame()
    {
        seconds += World.Clock.UnscaledFrameTime;
        frames++;
        // Averaging over at least half a second keeps the text readable: 30 frames in 0.5 s show
        // as 60 fps.
        if (seconds < 0.5f) return;
        rate = (frames / seconds).ToString("0", CultureInfo.InvariantCulture) + " fps";
        seconds = 0;
        frames = 0;
    }

    protected override void OnEnabled() => World.GetSystem<RenderRegistry>().AddOverlay(this);

    protected override void OnDisabled() => World.GetSystem<RenderRegistry>().RemoveOverlay(this);
}
