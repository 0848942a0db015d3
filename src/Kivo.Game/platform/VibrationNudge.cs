using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo;

/// <summary>
/// Shows a vibration on screen: for its length, shaded bars along the screen edges jitter by a few
/// pixels (more for a stronger vibration), drawn on top of everything.
/// </summary>
public sealed class VibrationNudge : WorldSystem, IOverlay
{
    private double endsAt = double.NegativeInfinity;
    private float strength;

    private static readonly FramePhase[] NoPhases = [];

    public override IReadOnlyList<FramePhase> Phases => NoPhases;

    public int SortOrder => int.MaxValue - 100;

    public bool Visible => World.Clock.RealTime < endsAt;

    protected override void OnAttached() => World.GetSystem<RenderRegistry>().AddOverlay(this);

    protected override void Run(FramePhase phase)
    {
    }

    public void Start(float seconds, int amplitude)
    {
        // Even the shortest buzz stays up for a few frames, or nobody would see it.
        endsAt = Math.Max(endsAt, World.Clock.RealTime + Math.Max(seconds, 0.08f));
        strength = Math.Max(Visible ? strength : 0f, 2f + 6f * Math.Clamp(amplitude, 0, 255) / 255f);
    }

    /// <summary>The current edge offset in pixels (zero when no vibration shows).</summary>
    public System.Numerics.Vector2 Offset
    {
        get
        {
            if (!Visible) return default;
            var t = (float)World.Clock.RealTime;
            return new(MathF.Sin(t * 97f) * strength, MathF.Cos(t * 83f) * strength);
        }
    }

    public void Draw(IPainter2D painter)
    {
        var size = painter.ScreenSize;
        var o = Offset;
        var bar = strength + 4f;
        var shade = new Color(0f, 0f, 0f, 0.35f);
        painter.FillRect(new RectF(o.X - bar, o.Y - bar, size.X + 2 * bar, 2 * bar), shade);
        painter.FillRect(new RectF(o.X - bar, o.Y + size.Y - bar, size.X + 2 * bar, 2 * bar), shade);
        painter.FillRect(new RectF(o.X - bar, o.Y + bar, 2 * bar, size.Y - 2 * bar), shade);
        painter.FillRect(new RectF(o.X + size.X - bar, o.Y + bar, 2 * bar, size.Y - 2 * bar), shade);
    }
}
