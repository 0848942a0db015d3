using System.Numerics;
using Kivo;
using Kivo.Engine.Core;

/// <summary>The meteor template: a spinning rock with a glow, fire and wind trails, a trigger sphere and a hidden explosion.</summary>
internal static class MeteorTemplate
{
    public static Meteor Create(World world, Transform holder)
    {
        var root = new SceneObject(world, "Meteor", holder);
        var meteor = root.AddComponent<Meteor>();
        meteor.collider = Bodies.AddTriggerSphere(root, 0.7f);

        var rock = new SceneObject(world, "Rock", root.Transform);
        ContentLibrary.AddRenderer(rock, ContentLibrary.Cached("meteor rock", () => new MeshBuilder()
            .Icosphere(Vector3.Zero, 0.75f, 1, Palette.MeteorRock, 0.22f, 11)
            .Icosphere(new Vector3(0.3f, 0.25f, -0.2f), 0.35f, 0, MeshBuilder.Shade(Palette.MeteorRock, 1.25f), 0.2f, 4)
            .Build("meteor rock")));
        meteor.rock = rock;
        // Tumbles forward as it flies: a turn every two seconds, the length of a flight.
        rock.AddComponent<RotateX>().speed = 180f;

        var fire = new SceneObject(world, "FireFx", root.Transform);
        ContentLibrary.AddRenderer(fire, ContentLibrary.Cached("meteor glow", () => new MeshBuilder()
            .Icosphere(Vector3.Zero, 1.05f, 1, Palette.Fire.WithAlpha(0.45f)).Build("meteor glow")), ContentLibrary.Glow, castShadows: false);
        EffectTemplates.FireTrail(fire);
        meteor.fireFx = fire;

        var wind = new SceneObject(world, "WindFx", root.Transform);
        // A swept streak pointing back along the flight (the object is turned to look along it).
        ContentLibrary.AddRenderer(wind, ContentLibrary.Cached("meteor wind", () =>
        {
            var b = new MeshBuilder { Placement = Matrix4x4.CreateRotationX(-MathF.PI / 2f) };
            b.Cone(new Vector3(0f, 0f, 0f), 0.8f, 3.2f, 8, Palette.Wind.WithAlpha(0.5f));
            return b.Build("meteor wind");
        }), ContentLibrary.Glow, castShadows: false);
        EffectTemplates.WindTrail(wind);
        meteor.windFx = wind;

        var explosion = new SceneObject(world, "Explosion", root.Transform, active: false);
        var ball = new SceneObject(world, "Fireball", explosion.Transform);
        ContentLibrary.AddRenderer(ball, ContentLibrary.Cached("explosion ball", () => new MeshBuilder()
            .Icosphere(Vector3.Zero, 0.6f, 1, Palette.FireCore.WithAlpha(0.85f), 0.12f, 2)
            .Icosphere(Vector3.Zero, 0.8f, 1, Palette.Fire.WithAlpha(0.5f), 0.18f, 9)
            .Build("explosion ball")), ContentLibrary.Glow, castShadows: false);
        ball.AddComponent<ExplosionFlash>();
        EffectTemplates.ExplosionSparks(explosion);
        meteor.explosion = explosion;

        root.SetActive(false);
        return meteor;
    }
}
