using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Coins fly from where a zombie fell, in an arc, to the coin counter's icon, which bumps as each
/// lands (the counter's number rolls up meanwhile, see <see cref="NumberRollUp"/>). The coins are
/// a fixed pool of images made once, so a battle full of deaths makes no garbage; they move on
/// game time, so they hang in the air while the battle is paused.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    public const float FlightSeconds = 0.55f;
    public const int CoinsPerDeath = 3;
    public const int PoolSize = 24;
    public const float CoinSize = 34f;

    /// <summary>Where the coins go (the purse's coin); found at the first frame when not set.</summary>
    public RectTransform? target;

    [RuntimeState] private readonly Flight[] flights = new Flight[PoolSize];
    [RuntimeState] private Image?[] coins = [];
    [RuntimeState] private int launched;
    [RuntimeState] private float bump;
    [RuntimeState] private int active;

    private struct Flight
    {
        public Vector2 From;
        public Vector2 Bend;
        public float Age;
        public float Length;
        public bool Live;
    }

    /// <summary>Coins in the air now.</summary>
    public int InFlight => active;

    protected override void OnCreated()
    {
        coins = new Image?[PoolSize];
        for (var i = 0; i < PoolSize; i++) coins[i] = CanvasPoint.PooledIcon(World, Transform, "Coin", GameIcons.Coin, CoinSize);
    }

    protected override void OnEnabled() => Zombie.OnZombieDead += Launch;

    protected override void OnDisabled() => Zombie.OnZombieDead -= Launch;

    protected override void OnFirstFrame()
    {
        if (target is not null) return;
        // The purse the player spends from; the spawner's own counter where there is no purse (the demo's panel).
        if (World.FindFirst<CoinBank>() is { } purse) target = purse.Transform.Find("Coin")?.SceneObject.GetComponent<RectTransform>();
        if (target is null && World.FindFirst<CoinFake>() is { } counter) target = counter.Transform.Find("Icon")?.SceneObject.GetComponent<RectTransform>();
    }

    private void Launch(Zombie zombie)
    {
        if (Camera.Main is not { } camera || GetComponent<RectTransform>()?.Canvas is not { } canvas) return;
        var screen = camera.WorldToScreenPoint(zombie.Transform.Position + new Vector3(0f, 1f, 0f));
        if (screen.Z <= 0f) return;
        var start = CanvasPoint.FromBottomLeft(canvas, new Vector2(screen.X, screen.Y));
        for (var n = 0; n < CoinsPerDeath; n++)
        {
            var slot = Free();
            if (slot < 0) return;
            // A spread that is the same on every run, without drawing on the battle's random source.
            var k = launched++;
            var spread = new Vector2(Hash(k, 0) * 60f - 30f, Hash(k, 1) * 30f);
            flights[slot] = new Flight
            {
                From = start + spread * 0.4f,
                Bend = spread + new Vector2(0f, 140f + Hash(k, 2) * 60f),
                Age = -n * 0.07f,
                Length = FlightSeconds - n * 0.05f,
                Live = true,
            };
            coins[slot]!.SceneObject.SetActive(false);
            active++;
        }
    }

    private int Free()
    {
        for (var i = 0; i < flights.Length; i++)
            if (!flights[i].Live) return i;
        return -1;
    }

    private static float Hash(int k, int salt)
    {
        var h = (uint)(k * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    protected override void OnLateFrame()
    {
        if (active == 0 && bump <= 0f) return;
        var dt = World.Clock.FrameTime;
        var end = TargetPoint();
        for (var i = 0; i < flights.Length; i++)
        {
            ref var f = ref flights[i];
            if (!f.Live) continue;
            f.Age += dt;
            var coin = coins[i]!;
            if (f.Age < 0f) continue;
            var t = Math.Clamp(f.Age / f.Length, 0f, 1f);
            if (t >= 1f)
            {
                f.Live = false;
                active--;
                coin.SceneObject.SetActive(false);
                bump = 1f;
                continue;
            }
            if (!coin.SceneObject.ActiveSelf) coin.SceneObject.SetActive(true);
            // Out fast, then drawn in: a quadratic arc eased toward the purse.
            var e = t * t * (3f - 2f * t);
            var a = Vector2.Lerp(f.From, f.From + f.Bend, e);
            var b = Vector2.Lerp(f.From + f.Bend, end, e);
            coin.RectTransform.AnchoredPosition = Vector2.Lerp(a, b, e);
            var size = 1.15f - 0.35f * t;
            coin.Transform.LocalScale = new Vector3(size, size, 1f);
        }
        if (bump > 0f)
        {
            bump = MathF.Max(0f, bump - dt * 5f);
            if (target is not null)
            {
                var s = 1f + 0.25f * bump;
                target.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }

    private Vector2 TargetPoint()
    {
        if (target is null || target.Canvas is not { } canvas) return Vector2.Zero;
        return CanvasPoint.FromBottomLeft(canvas, target.GetScreenRect().Center);
    }
}
