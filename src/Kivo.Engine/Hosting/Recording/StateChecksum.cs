using Kivo.Engine.Core;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// The figures a recording checks once a second: the game's own first (coins, level, units
/// alive: <see cref="IGameEntry.AddState"/>), then the engine's: objects alive, the random
/// source's state, a hash of every physics body's pose (bit for bit) and the game clock. A replay
/// that drifts in the smallest way shows in the hashes; the game's figures say what it means.
/// </summary>
public sealed class StateChecksum(IGameEntry? game)
{
    public IReadOnlyList<KeyValuePair<string, long>> Take(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var figures = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            game?.AddState(world, figures);
        }
        catch (Exception e)
        {
            world.ExceptionHandler(e, "game state for a recording");
        }
        figures["objects"] = world.LiveObjectCount;
        figures["random"] = (uint)world.Random.StateHash();
        if (world.TryGetSystem<PhysicsWorld>(out var physics)) figures["bodies"] = (uint)physics.PoseHash();
        figures["time"] = BitConverter.SingleToInt32Bits(world.Clock.Time);
        return figures.ToArray();
    }
}
