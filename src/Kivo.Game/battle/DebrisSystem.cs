using Kivo.Engine.Core;
using Kivo.Engine.Physics;

/// <summary>
/// Bounds the debris of broken buildings. A tracked piece is removed once it has been at rest
/// (speed below <see cref="RestSpeed"/>) for <see cref="RestSeconds"/>, once it is below
/// <see cref="FloorY"/>, or after <see cref="MaxLifetime"/> whatever it does; when more than
/// <see cref="Cap"/> (by default <see cref="MaxLive"/>) pieces are tracked, the oldest go first.
/// </summary>
public sealed class DebrisSystem : WorldSystem
{
    public const int MaxLive = 400;
    public const float RestSpeed = 0.15f;
    public const float RestSeconds = 3f;
    public const float FloorY = -2f;
    public const float MaxLifetime = 12f;

    /// <summary>Debris copies that join the scene per frame; a full burst takes a few frames (joining physics is the costly part).</summary>
    public const int JoinPerFrame = 50;

    private static readonly FramePhase[] RunAt = [FramePhase.FrameStart, FramePhase.AfterFrame];

    private readonly List<Entry> live = new(MaxLive + 64);
    private readonly Queue<(SceneObject Piece, Transform? Parent)> pending = new();
    private int skipRemaining;
    private int cap = MaxLive;

    private struct Entry
    {
        public SceneObject Piece;
        public Rigidbody? Body;
        public float Age;
        public float Resting;
    }

    public override IReadOnlyList<FramePhase> Phases => RunAt;

    public int LiveCount => live.Count;

    /// <summary>Most pieces alive (waiting ones included) at a time; lowering it removes the oldest at once.</summary>
    public int Cap
    {
        get => cap;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            cap = value;
            TrimPending();
            TrimLive();
        }
    }

    public int PendingCount => pending.Count;

    /// <summary>A set-up copy waiting in a hidden holder; it moves under <paramref name="parent"/> (keeping its local pose) within a few frames.</summary>
    public void Enqueue(SceneObject piece, Transform? parent)
    {
        pending.Enqueue((piece, parent));
        TrimPending();
    }

    // The cap applies to waiting copies too: the oldest waiting ones give way first.
    private void TrimPending()
    {
        while (pending.Count > cap) pending.Dequeue().Piece.Destroy();
    }

    /// <summary>
    /// Announces a burst of <paramref name="count"/> new pieces in this frame. Pieces that the cap
    /// would remove again in the same frame (before they are ever drawn) need not be made at all:
    /// <see cref="SkipNext"/> says which.
    /// </summary>
    public void BeginBurst(int count) => skipRemaining = Math.Max(0, count - cap);

    /// <summary>True for the leading pieces of a burst that the cap would drop at once.</summary>
    public bool SkipNext()
    {
        if (skipRemaining <= 0) return false;
        skipRemaining--;
        return true;
    }

    public void Track(SceneObject piece)
    {
        live.Add(new Entry { Piece = piece, Body = piece.GetComponent<Rigidbody>() });
        TrimLive();
    }

    private void TrimLive()
    {
        var excess = live.Count - cap;
        if (excess <= 0) return;
        for (var i = 0; i < excess; i++) live[i].Piece.Destroy();
        live.RemoveRange(0, excess);
    }

    protected override void Run(FramePhase phase)
    {
        if (phase == FramePhase.FrameStart)
        {
            JoinPending();
            return;
        }
        var dt = World.Clock.FrameTime;
        var write = 0;
        for (var read = 0; read < live.Count; read++)
        {
            var e = live[read];
            if (e.Piece == null) continue;
            e.Age += dt;
            var speed = e.Body is null ? 0f : e.Body.Velocity.Length();
            e.Resting = speed < RestSpeed ? e.Resting + dt : 0f;
            if (e.Resting >= RestSeconds || e.Piece.Transform.Position.Y < FloorY || e.Age >= MaxLifetime)
            {
                e.Piece.Destroy();
                continue;
            }
            live[write++] = e;
        }
        if (write < live.Count) live.RemoveRange(write, live.Count - write);
    }

    private void JoinPending()
    {
        for (var n = 0; n < JoinPerFrame && pending.Count > 0; n++)
        {
            var (piece, parent) = pending.Dequeue();
            if (piece == null) continue;
            if (parent is not null && !parent.IsAlive)
            {
                piece.Destroy();
                continue;
            }
            piece.Transform.SetParent(parent, keepWorldPose: false);
            Track(piece);
        }
    }
}
