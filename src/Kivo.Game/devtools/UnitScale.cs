using Kivo.Engine.Core;

/// <summary>
/// Scales one number of a kind of unit (a zombie's walking speed, a trooper's throw interval) by
/// a factor: every unit of a kind, templates and live copies alike, gets the kind's value as its
/// template had it when the battle was built, times the factor.
/// </summary>
public sealed class UnitScale<T> where T : Component
{
    private readonly Dictionary<int, float> baseValues = new();
    private readonly Func<T, int> kind;
    private readonly Action<T, float> set;

    public UnitScale(IEnumerable<T?> templates, Func<T, int> kind, Func<T, float> get, Action<T, float> set)
    {
        this.kind = kind;
        this.set = set;
        foreach (var t in templates)
            if (t is not null) baseValues.TryAdd(kind(t), get(t));
    }

    public float Factor { get; private set; } = 1f;

    public float BaseValue(int unitKind) => baseValues.TryGetValue(unitKind, out var v) ? v : float.NaN;

    public void Apply(World world, float factor)
    {
        Factor = factor;
        foreach (var unit in world.FindAll<T>(includeInactive: true))
            if (baseValues.TryGetValue(kind(unit), out var value)) set(unit, value * factor);
    }
}
