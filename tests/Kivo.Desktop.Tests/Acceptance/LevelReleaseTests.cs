using Kivo.Engine.Core;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>What a level of the demo made (debris, coins, effects, zombies, troopers, its battle) is gone once the next level has begun.</summary>
public sealed class LevelReleaseTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private static HashSet<SceneObject> LiveObjects(World world)
    {
        var all = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        void Walk(Transform node)
        {
            all.Add(node.SceneObject);
            foreach (var child in node.Children) Walk(child);
        }
        foreach (var stage in world.LoadedStages)
            foreach (var root in stage.Roots)
                if (root.IsAlive) Walk(root.Transform);
        return all;
    }

    [Fact]
    public void NothingMadeDuringALevelOutlivesItIntoTheLevelAfterTheNext()
    {
        using var game = new GameSession(data.Path, demo: true);
        BattleLevel? shown = null;
        var levelsBegun = 0;
        bool NextLevelBegun()
        {
            var level = BattleLevel.Instance;
            if (level is null || ReferenceEquals(level, shown)) return false;
            shown = level;
            levelsBegun++;
            return true;
        }

        // The second level: everything made lazily on first use (managers, toasts, advert screens) exists by then.
        Assert.True(game.RunUntil(() => NextLevelBegun() && levelsBegun == 2, 20 * 60 * 60), "the demo never reached its second level");
        var atStart = LiveObjects(game.World);
        Assert.True(game.RunUntil(NextLevelBegun, 20 * 60 * 60), "the second level never ended");
        var madeDuring = LiveObjects(game.World);
        madeDuring.ExceptWith(atStart);
        // Everything the level made, its explosions and ragdolls too, has had time to go (3 s and more).
        Assert.True(game.RunUntil(NextLevelBegun, 20 * 60 * 60), "the third level never ended");
        var left = LiveObjects(game.World);
        left.IntersectWith(madeDuring);

        Assert.True(left.Count == 0, $"{left.Count} objects made during level 2 are still alive in level 4: " +
            string.Join(", ", left.GroupBy(o => o.Name).OrderByDescending(g => g.Count()).Take(10).Select(g => $"{g.Key} x{g.Count()}")));
    }
}
