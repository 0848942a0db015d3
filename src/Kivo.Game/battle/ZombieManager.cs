using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>
/// Keeps every zombie that has appeared, in order of appearance, and picks targets for the
/// troopers. Zombies that have sunk and been removed are dropped from the list.
/// </summary>
public class ZombieManager : Behaviour
{
    static ZombieManager() => StaticState.Register(static () => Instance = null);

    public static ZombieManager? Instance;

    [RuntimeState] public List<Zombie> zombies = new();

    protected override void OnCreated()
    {
        zombies = new List<Zombie>();
        Instance = this;
    }

    protected override void OnEnabled() => Zombie.OnZombieAppear += OnZombieAppear;

    protected override void OnDisabled() => Zombie.OnZombieAppear -= OnZombieAppear;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The living, not yet doomed zombie inside the attack area that is nearest the troops (smallest z).</summary>
    public Zombie? GetZombieForShoot()
    {
        var area = GameHelper.Instance?.AttackArea;
        if (area is null) return null;
        Zombie? best = null;
        var bestZ = float.PositiveInfinity;
        foreach (var zombie in zombies)
        {
            if (zombie is null || zombie.IsDead || zombie.WillDead) continue;
            var p = zombie.Transform.Position;
            if (!area.Contains(p)) continue;
            if (p.Z < bestZ)
            {
                best = zombie;
                bestZ = p.Z;
            }
        }
        return best;
    }

    internal void Forget(Zombie zombie) => zombies.Remove(zombie);

    private void OnZombieAppear(Zombie zombie) => zombies.Add(zombie);
}
