namespace Kivo.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over one fixed step: velocity changes by force × step / mass.</summary>
    Force = 0,

    /// <summary>An acceleration over one fixed step, ignoring mass: velocity changes by value × step.</summary>
    Acceleration = 5,

    /// <summary>An instant impulse: velocity changes by impulse / mass.</summary>
    Impulse = 1,

    /// <summary>An instant velocity change, ignoring mass.</summary>
    VelocityChange = 2,
}
