/*
 * Fills a given world with a fixed scene in one call to Build, which returns the objects a caller
 * may want to inspect. The ground and the three shapes go through Add, while the sun, cameras and
 * caption get their components directly. The sun must be turned before the shadow camera is made,
 * because its forward direction is handed over there. After that the spinner, the caption and the
 * shadow caster run by themselves as components.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.TestScene;

/// <summary>
/// A small lit diorama that shows the renderer works without the game: a green ground, a red
/// box, a blue cylinder and a yellow pyramid, one sun with projected shadows, a caption.
/// </summary>
internal static class TestSceneBuilder
{
    public static readonly Color Ground = new(0.36f, 0.72f, 0.3f);
    public static readonly Color BoxColor = new(0.9f, 0.18f, 0.15f);
    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    /// <summary>
    /// Height 0.75 is half the box's 1.5 edge, so a mesh centred on its origin rests on the ground
    /// at y = 0.
    /// </summary>
    public static readonly Vector3 BoxPosition = new(0f, 0.75f, 2f);
    public const string Caption = "Kivo test scene";

    public sealed record Built(Camera Camera, Camera ShadowCamera, SceneObject Box, TestSceneCaption Caption);

    public static Built Build(World world)
    {
        var sun = new SceneObject(world, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        sun.AddComponent<Light>();

        var cameraObject = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 5f, -8f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 2.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 55f;

        // One white material serves all four meshes; their colours are given to the Primitives
        // calls instead.
        var lit = new Material("Ground", Color.White);
        Add(world, "Ground", Primitives.Plane("ground", 60f, 60f, Ground), lit, Vector3.Zero, castShadows: false);
        var box = Add(world, "Red Box", Primitives.Box("box", new Vector3(1.5f), BoxColor), lit, BoxPosition);
        Add(world, "Blue Cylinder", Primitives.Cylinder("cylinder", 0.7f, 2f, 10, new Color(0.2f, 0.4f, 0.9f)), lit, new Vector3(-3f, 1f, 4f));
        var pyramid = Add(world, "Yellow Pyramid", Primitives.Pyramid("pyramid", 1.6f, 1.8f, new Color(0.95f, 0.8f, 0.2f)), lit, new Vector3(3f, 0f, 3.5f));
        pyramid.AddComponent<Spinner>();

        // The direction is passed by value, so turning the sun later does not move the shadow
        // camera. The focus lies on the ground directly below the red box.
        var shadowCamera = TestShadowCaster.Create(world, sun.Transform.Forward, new Vector3(0f, 0f, 2f));

        var captionObject = new SceneObject(world, "Caption");
        var caption = captionObject.AddComponent<TestSceneCaption>();
        return new Built(camera, shadowCamera, box, caption);
    }

    private static SceneObject Add(World world, string name, Mesh mesh, Material material, Vector3 position, bool castShadows = true)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = castShadows;
        return obj;
    }
}
