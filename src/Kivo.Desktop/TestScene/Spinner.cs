using Kivo.Engine.Core;

namespace Kivo.Desktop.TestScene;

/// <summary>Turns its object about the vertical axis, so a still window shows it is alive.</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * World.Clock.FrameTime, 0f));
}
