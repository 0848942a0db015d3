using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Game.Tests.battle;

/// <summary>Small hand-built battle pieces for the tests: bare buildings, areas, a layout.</summary>
internal static class BattleFixture
{
    /// <summary>A building with an intact model, a damaged base and <paramref name="parts"/> parts of <paramref name="piecesPerPart"/> pieces each; part i sits at x = i.</summary>
    public static T MakeBuilding<T>(World world, int parts, int health, int piecesPerPart = 3, bool active = true) where T : Building, new()
    {
        var holder = new SceneObject(world, "Row");
        var root = new SceneObject(world, "Building", holder.Transform, active: false);
        var b = root.AddComponent<T>();
        b.health = health;
        new SceneObject(world, "Model", root.Transform);
        new SceneObject(world, "Base", root.Transform, active: false);
        for (var i = 0; i < parts; i++)
        {
            var part = new SceneObject(world, $"Part {i}", root.Transform, active: false);
            for (var j = 0; j < piecesPerPart; j++)
            {
                var piece = new SceneObject(world, $"Piece {j}", part.Transform);
                piece.Transform.LocalPosition = new Vector3(i, j, 0f);
            }
        }
        if (active) root.SetActive(true);
        return b;
    }

    public static int ActiveParts(Building b)
    {
        var n = 0;
        for (var i = 2; i < b.Transform.ChildCount; i++)
            if (b.Transform.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }
}
