using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// The roster of troopers: makes troopers of a level, sends each to the next free slot, and
/// upgrades troopers in place to the next type.
/// </summary>
public sealed class TrooperManager : Behaviour
{
    static TrooperManager() => StaticState.Register(static () => Instance = null);

    public static TrooperManager? Instance { get; private set; }

    [Wired]
    public Trooper[] trooperTemplates = [];
    public int TrooperLevel;
    [Wired]
    public Transform? trooperHolder;
    [Wired]
    public Transform? spawnPosZ;
    [RuntimeState] public List<Trooper> troopers = new();

    public List<Trooper> Troopers => troopers;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void AddTrooper() => AddTrooper(TrooperLevel);

    public void AddTrooper(int level) => AddTrooper(level, spawnPosZ?.Position ?? Transform.Position);

    /// <summary>
    /// Adds a trooper of <paramref name="level"/> as <see cref="AddTrooper(int)"/> does, but starting
    /// its run from <paramref name="start"/> (its z and height; x comes from its place).
    /// </summary>
    public Trooper AddTrooper(int level, System.Numerics.Vector3 start)
    {
        var template = GetTrooperTemplate(level);
        var trooper = World.Copy(template, Transform, activate: true);
        trooper.Init(start, NextSlot);
        troopers.Add(trooper);
        return trooper;
    }

    /// <summary>Where the next trooper added goes: the next free place, or the manager's own position once they are taken.</summary>
    public System.Numerics.Vector3 NextSlot
    {
        get
        {
            var n = troopers.Count;
            return trooperHolder is not null && n < trooperHolder.ChildCount ? trooperHolder.GetChild(n).Position : Transform.Position;
        }
    }

    public Trooper GetTrooperTemplate(int trooperIndex)
    {
        if (trooperTemplates.Length == 0) throw new InvalidOperationException("TrooperManager has no trooper templates");
        return trooperTemplates[Math.Clamp(trooperIndex, 0, trooperTemplates.Length - 1)];
    }

    public void UpgradeTrooper(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, troopers.Count);
        var old = troopers[index];
        var position = old.Transform.Position;
        // The last template is the ceiling: with five templates, type 4 gives 5, which is clamped
        // back to 4, so the trooper is replaced by a fresh copy of that last template.
        var next = Math.Clamp((int)old.type + 1, 0, trooperTemplates.Length - 1);
        old.SceneObject.Destroy();
        // Disable at once so an open reservation is given back before anyone chooses again.
        old.Enabled = false;
        var trooper = World.Copy(GetTrooperTemplate(next), Transform, activate: true);
        trooper.Transform.Position = position;
        trooper.ChangeState(Trooper.State.Idle);
        troopers[index] = trooper;
    }

    public void UpgradeOneTrooper()
    {
        if (troopers.Count == 0) return;
        // The strict comparison below keeps the earliest of equals: types 2, 0, 0 upgrade index 1.
        var best = 0;
        for (var i = 1; i < troopers.Count; i++)
            if (troopers[i].type < troopers[best].type) best = i;
        UpgradeTrooper(best);
    }

    public void UpgradeAllTroopers()
    {
        for (var i = 0; i < troopers.Count; i++) UpgradeTrooper(i);
    }
}
