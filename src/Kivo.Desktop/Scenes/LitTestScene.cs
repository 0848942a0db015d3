/*
 * Builds the diorama through TestSceneBuilder and checks it in two steps: first the still picture,
 * then the pyramid's motion. Build has to run first, because the checks and helpers read the
 * camera and other objects from the result it stores. The second step runs Turn, which notes a
 * starting heading that Turned later measures against.
 */
using System.Collections;
using System.Numerics;
using Kivo.Desktop.TestScene;
using Kivo.Engine.Rendering;
using Kivo.Engine.Time;
using Kivo.Engine.VisualScenes;

namespace Kivo.Desktop.Scenes;

/// <summary>The built-in lit diorama (also <c>--test-scene</c>): ground, shapes, one sun with shadows, the caption.</summary>
internal sealed class LitTestScene : VisualScene
{
    public const string SceneName = "test-scene";

    private TestSceneBuilder.Built built = null!;
    private float pyramidYaw;

    public override string Name => SceneName;

    public override string Description => "the lit diorama without the game: ground, shapes, a sun with shadows, the caption";

    public override void Build(SceneContext scene) => built = TestSceneBuilder.Build(scene.World);

    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        var world = scene.World;
        yield return Step("The diorama stands in the sun")
            .Check("the main camera is the scene's", () => Camera.Main == built.Camera)
            .Check("the red box is in the camera's view", () => InView(TestSceneBuilder.BoxPosition), () => built.Camera.WorldToScreenPoint(TestSceneBuilder.BoxPosition))
            .Check("a sun lights it", () => world.FindFirst<Light>() is not null)
            .Check("the shadow camera renders depth from the sun first", () => built.ShadowCamera.TargetTexture is { DepthOnly: true } && built.ShadowCamera.Depth < built.Camera.Depth)
            .Check("the caption is drawn over it", () => world.GetSystem<RenderRegistry>().Overlays.Contains(built.Caption));
        // Passes for a turn strictly between 42 and 48 degrees; a turn the other way reads as
        // about 315 and fails.
        yield return Step("The pyramid turns", Turn)
            .Check("by about 45 degrees a second", () => MathF.Abs(Turned() - 45f) < 3f, () => Turned());
    }

    private IEnumerator Turn(SceneContext scene)
    {
        // Taken before the wait, since Turned subtracts it.
        pyramidYaw = Yaw();
        yield return Wait.Seconds(1f);
    }

    // The heading of the pyramid's forward axis, in degrees; the turn since the step began, 0..360.
    private float Yaw()
    {
        var forward = built.Camera.World.FindObject("Yellow Pyramid")!.Transform.Forward;
        // Zero along +Z and 90 along +X, jumping from 180 to -180 behind.
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// The remainder keeps its sign in C#, hence the added 360: from 170 to -145 gives -315, then
    /// 45.
    /// </summary>
    private float Turned() => ((Yaw() - pyramidYaw) % 360f + 360f) % 360f;

    private bool InView(Vector3 point)
    {
        var p = built.Camera.WorldToScreenPoint(point);
        var size = built.Camera.World.Input.ScreenSize;
        // A point behind the camera can still project inside the screen, so depth is tested too.
        return p.Z > 0 && p.X > 0 && p.Y > 0 && p.X < size.X && p.Y < size.Y;
    }
}
