using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// A short burst of light over a widget: a glow that swells and fades and sparks flung out from
/// it, for a purchase, a level complete and a new best. A few bursts can run at once, all from a
/// pool of images made once. It runs on real time, as the dialogs it celebrates in do (the level
/// banner holds the battle while it shows); a burst is over in well under a second.
/// </summary>
public sealed class UiBurst : Behaviour
{
    public const int Slots = 3;
    public const int SparksPerBurst = 10;
    public const float Seconds = 0.7f;

    // The pieces' size before a burst sizes them.
    private const float PieceSize = 40f;

    [RuntimeState] private Burst[] bursts = [];
    [RuntimeState] private int active;

    private struct Burst
    {
        public Image Glow;
        public Image[] Sparks;
        public Vector2 At;
        public float Age;
        public float Size;
        public Color Colour;
        public bool Live;
    }

    public int Active => active;

    protected override void OnCreated()
    {
        bursts = new Burst[Slots];
        for (var b = 0; b < Slots; b++)
        {
            bursts[b].Glow = CanvasPoint.PooledIcon(World, Transform, "Glow", GameIcons.Glow, PieceSize);
            bursts[b].Sparks = new Image[SparksPerBurst];
            for (var i = 0; i < SparksPerBurst; i++) bursts[b].Sparks[i] = CanvasPoint.PooledIcon(World, Transform, "Spark", GameIcons.Spark, PieceSize);
        }
    }

    /// <summary>Bursts over the middle of a widget; <paramref name="size"/> is the glow's width in canvas units.</summary>
    public void Play(RectTransform over, Color colour, float size = 220f)
    {
        if (over.Canvas is null || GetComponent<RectTransform>()?.Canvas is not { } own) return;
        Play(CanvasPoint.FromBottomLeft(own, over.GetScreenRect().Center), colour, size);
    }

    /// <summary>Bursts at a point in this canvas's units (y up from the bottom left).</summary>
    public void Play(Vector2 at, Color colour, float size = 220f)
    {
        var slot = 0;
        for (var b = 1; b < bursts.Length; b++)
            if (!bursts[slot].Live) break;
            else if (!bursts[b].Live || bursts[b].Age > bursts[slot].Age) slot = b;
        ref var burst = ref bursts[slot];
        if (!burst.Live) active++;
        burst.At = at;
        burst.Age = 0f;
        burst.Size = size;
        burst.Colour = colour;
        burst.Live = true;
        burst.Glow.SceneObject.SetActive(true);
        foreach (var spark in burst.Sparks) spark.SceneObject.SetActive(true);
        Place(ref burst);
    }

    protected override void OnLateFrame()
    {
        if (active == 0) return;
        var dt = World.Clock.UnscaledFrameTime;
        for (var b = 0; b < bursts.Length; b++)
        {
            ref var burst = ref bursts[b];
            if (!burst.Live) continue;
            burst.Age += dt;
            if (burst.Age >= Seconds)
            {
                burst.Live = false;
                active--;
                burst.Glow.SceneObject.SetActive(false);
                foreach (var spark in burst.Sparks) spark.SceneObject.SetActive(false);
                continue;
            }
            Place(ref burst);
        }
    }

    private static void Place(ref Burst burst)
    {
        var t = burst.Age / Seconds;
        var grow = 1f - (1f - t) * (1f - t);
        var fade = 1f - t * t;
        var glow = burst.Glow.RectTransform;
        glow.AnchoredPosition = burst.At;
        glow.SizeDelta = new Vector2(burst.Size, burst.Size) * (0.4f + 0.6f * grow);
        burst.Glow.Color = burst.Colour.WithAlpha(0.7f * fade);
        for (var i = 0; i < burst.Sparks.Length; i++)
        {
            var angle = i * MathF.Tau / burst.Sparks.Length + 0.3f * (i % 3);
            var reach = burst.Size * (0.35f + 0.12f * (i % 4)) * grow;
            var spark = burst.Sparks[i];
            var rect = spark.RectTransform;
            rect.AnchoredPosition = burst.At + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            var size = burst.Size * 0.16f * (1f - 0.6f * t) * (i % 2 == 0 ? 1f : 0.7f);
            rect.SizeDelta = new Vector2(size, size);
            spark.Color = Color.Lerp(Color.White, burst.Colour, t).WithAlpha(fade);
        }
    }
}
