using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

/// <summary>
/// Turns building pieces into falling debris and keeps the amount bounded: every released piece
/// is tracked by the world's <see cref="DebrisSystem"/>, which removes pieces that have come to
/// rest or fallen below the ground after a few seconds, and the oldest ones beyond a cap.
/// </summary>
internal static class Debris
{
    /// <summary>
    /// Layer of debris copies. Debris does not collide with debris nor with the standing building
    /// parts (see the battle stage's layer matrix): forty copies start inside one small sphere,
    /// within the building, and resolving all those overlaps costs far more than a frame allows.
    /// </summary>
    public const int Layer = Kivo.Layers.Enviroment;

    /// <summary>Speed of the throw that stands in for the copies pushing each other apart.</summary>
    public const float ThrowSpeed = 7f;

    /// <summary>Seconds a piece lying still takes to fall asleep (a body's default is 1 s); a burst of landed debris then stops costing solver time sooner.</summary>
    public const float SleepDelay = 0.25f;

    /// <summary>A debris copy: falls under physics from now on, thrown out and up from the broken part.</summary>
    public static void Release(SceneObject piece, Transform? parent)
    {
        piece.Layer = Layer;
        var body = piece.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.SleepDelay = SleepDelay;
            body.IsKinematic = false;
            var random = piece.World.Random;
            var d = random.OnUnitSphere();
            body.Velocity = new Vector3(d.X, MathF.Abs(d.Y) * 0.8f + 0.4f, d.Z) * ThrowSpeed * random.Range(0.5f, 1f);
        }
        piece.World.GetSystem<DebrisSystem>().Enqueue(piece, parent);
    }

    /// <summary>A castle piece: released and pushed once with a continuous force.</summary>
    public static void Burst(SceneObject piece, Vector3 force)
    {
        var body = piece.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.SleepDelay = SleepDelay;
            body.IsKinematic = false;
            body.AddForce(force, ForceMode.Force);
        }
        piece.World.GetSystem<DebrisSystem>().Track(piece);
    }
}
