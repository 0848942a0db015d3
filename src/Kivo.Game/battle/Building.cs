using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// A destructible building: child 0 is the intact model, child 1 the damaged base, children 2+
/// are parts made of pieces. Each hit removes a share of the parts from the end of the list and
/// throws debris; after <see cref="health"/> hits the building is gone. Attackers reserve aim
/// points with <see cref="GetNextTarget"/> when they fire and apply the hit with
/// <see cref="Damage()"/> when they land; the two counters run independently.
/// </summary>
public class Building : Behaviour
{
    public const int DebrisPerPart = 40;
    public const float DebrisScale = 0.55f;

    /// <summary>Hits still taken; 0 means destroyed. Meant to lie in 2..10.</summary>
    public int health = 4;

    public List<SceneObject> parts = new(10);

    /// <summary>Re-parented next to the building at its first activation, so it stays in place.</summary>
    public SceneObject? door;

    public int nPartsRemaining;

    public int nTargetsRemaining;

    public bool Targetable => nTargetsRemaining > 0;

    protected override void OnCreated()
    {
        if (door is not null) door.Transform.SetParent(Transform.Parent, keepWorldPose: true);
        parts.Clear();
        for (var i = 2; i < Transform.ChildCount; i++) parts.Add(Transform.GetChild(i).SceneObject);
        nPartsRemaining = parts.Count;
        nTargetsRemaining = health;
    }

    /// <summary>Reserves the aim point of the next hit. Callers check <see cref="Targetable"/> first.</summary>
    public Vector3 GetNextTarget()
    {
        if (!Targetable) throw new InvalidOperationException($"Building '{Name}' has no aim point left to reserve; check Targetable first");
        // Hits that landed without a reservation (developer keys, stray projectiles) may already have
        // removed the reserved part: aim at the top of what still stands instead of failing.
        var index = Math.Min(nPartsRemaining, parts.Count) - 1;
        var aim = (index >= 0 ? CenterOfPieces(parts[index]) : Transform.Position) + MathEx.Forward;
        nPartsRemaining -= nPartsRemaining / nTargetsRemaining;
        nTargetsRemaining -= 1;
        return aim;
    }

    /// <summary>One hit: a share of the parts breaks; the last hit breaks all that is left.</summary>
    public void Damage()
    {
        if (health < 1) return;
        if (health == 1)
        {
            Destroy();
            return;
        }
        var h = health;
        health = h - 1;
        Damage(parts.Count / h);
    }

    /// <summary>Breaks every remaining part at once.</summary>
    public void Destroy()
    {
        if (health <= 0) return;
        health = 0;
        Damage(parts.Count);
    }

    private void Damage(int nParts)
    {
        Activate();
        BattleCamera.Shake(0.5f, 0.2f, 20, 90f);
        BuildingSounds.Break(this, nParts);
        if (nParts > 0 && CopiesDebris) World.GetSystem<DebrisSystem>().BeginBurst(nParts * DebrisPerPart);
        for (var i = 0; i < nParts; i++)
        {
            var last = parts.Count - 1;
            var part = parts[last];
            parts.RemoveAt(last);
            Damage(part);
        }
    }

    /// <summary>Whether breaking a part makes debris copies (the plain building and the cave do).</summary>
    protected virtual bool CopiesDebris => true;

    /// <summary>Breaks one part: by default it disappears and 40 small debris copies fly from it.</summary>
    protected virtual void Damage(SceneObject part)
    {
        part.SetActive(false);
        var center = CenterOfPieces(part);
        var random = World.Random;
        var childCount = Transform.ChildCount;
        var debrisParent = Transform.Parent;
        var debris = World.GetSystem<DebrisSystem>();
        for (var i = 0; i < DebrisPerPart; i++)
        {
            var source = Transform.GetChild(random.Range(2, childCount));
            if (source.ChildCount == 0) continue;
            var piece = source.GetChild(random.Range(0, source.ChildCount)).SceneObject;
            var offset = random.InsideUnitSphere() * 0.1f;
            if (debris.SkipNext()) continue;
            // The copy waits, set up, in a hidden holder; the debris system moves it next to the
            // building within a few frames, so it joins the physics once at its final pose and size.
            var copy = World.Copy(piece, PendingDebrisHolder(debrisParent));
            copy.SetActive(true);
            var t = copy.Transform;
            var at = center + offset;
            t.LocalPosition = debrisParent is null ? at : debrisParent.InverseTransformPoint(at);
            t.LocalScale = new Vector3(DebrisScale);
            Debris.Release(copy, debrisParent);
        }
    }

    [Kivo.Engine.Core.Copying.RuntimeState] private SceneObject? pendingDebris;

    private Transform PendingDebrisHolder(Transform? debrisParent)
    {
        if (pendingDebris == null)
            pendingDebris = new SceneObject(World, $"{Name} debris (pending)", debrisParent, active: false);
        return pendingDebris.Transform;
    }

    private void Activate()
    {
        var intact = Transform.GetChild(0).SceneObject;
        if (!intact.ActiveSelf) return;
        intact.SetActive(false);
        Transform.GetChild(1).SceneObject.SetActive(true);
        foreach (var part in parts) part.SetActive(true);
    }

    /// <summary>Mean world position of a part's pieces.</summary>
    protected static Vector3 CenterOfPieces(SceneObject part)
    {
        var t = part.Transform;
        var sum = Vector3.Zero;
        for (var i = 0; i < t.ChildCount; i++) sum += t.GetChild(i).Position;
        return t.ChildCount == 0 ? t.Position : sum / t.ChildCount;
    }
}
