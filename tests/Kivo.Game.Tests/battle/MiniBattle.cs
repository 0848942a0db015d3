/*
 * Assembles a small battle by hand for tests that need Gameplay, a camera rig and a building but
 * no loaded stage. Objects that depend on their fields are created inactive, filled in and only
 * then activated, with Gameplay before GameHelper. Tests step the public Host and read the results
 * from the other fields.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.battle;

/// <summary>
/// A battle controller with a camera rig (shaker, ripple, camera effect), two launch points at
/// (∓10, 10, 0), the real meteor template and one castle of small test parts; no stage content.
/// </summary>
internal sealed class MiniBattle : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Gameplay Gameplay;
    public readonly Camera Camera;
    public readonly CameraEffect Effect;

    public MiniBattle(int parts = 8, int health = 4, int seed = 9)
    {
        Host = new HeadlessHost(0.02f, seed);
        var world = Host.World;
        // Stays inactive until camera, guns, meteor template and buildings are assigned; activated
        // earlier, Gameplay would wake without them.
        var root = new SceneObject(world, "Gameplay", active: false);
        Gameplay = root.AddComponent<Gameplay>();
        var rig = new SceneObject(world, "Rig");
        Effect = rig.AddComponent<CameraEffect>();
        var camObj = new SceneObject(world, "Camera", rig.Transform);
        camObj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        Camera = camObj.AddComponent<Camera>();
        camObj.AddComponent<CameraShaker>();
        Gameplay.camera = Camera;
        Gameplay.shockWave = camObj.AddComponent<ShockWave>();
        Gameplay.guns = [Point(world, "Gun0", new Vector3(-10f, 10f, 0f)), Point(world, "Gun1", new Vector3(10f, 10f, 0f))];
        var templates = new SceneObject(world, "Templates", active: false);
        Gameplay.meteorTemplate = MeteorTemplate.Create(world, templates.Transform);
        // The castle starts inactive and is handed to Gameplay as the only entry in its list.
        Gameplay.buildings = [BattleFixture.MakeBuilding<Castle>(world, parts, health, active: false)];
        root.SetActive(true);
        var helper = new SceneObject(world, "GameHelper", active: false).AddComponent<GameHelper>();
        helper.cameraEffect = Effect;
        helper.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Finds the meteors below the Gameplay object in the hierarchy, which is where fired ones are
    /// placed.
    /// </summary>
    public List<Meteor> Meteors() => Gameplay.GetComponentsInChildren<Meteor>();

    public void Dispose() => Host.Dispose();

    private static SceneObject Point(World world, string name, Vector3 at)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = at;
        return o;
    }
}
