using System.Runtime.CompilerServices;

namespace Kivo.Engine.Core;

/// <summary>
/// A node of the scene: a name, tag, layer, active flag, a <see cref="Transform"/>, components
/// and children. A destroyed object compares equal to null through <c>==</c>.
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new(4);
    internal bool destroyed;
    internal bool pendingDestroy;
    private bool activeSelf;
    private bool activeInHierarchy;
    private int layer;
    private Stage? stage;

    /// <summary>Makes an active object at the root of the current world's active stage.</summary>
    public SceneObject(string name = "Object") : this(World.Current ?? throw new InvalidOperationException("No world is running: create a host first"), name)
    {
    }

    /// <summary>Makes an active object, at the root of the active stage or under <paramref name="parent"/>.</summary>
    public SceneObject(World world, string name, Transform? parent = null, bool active = true)
    {
        World = world;
        Name = name;
        activeSelf = active;
        Transform = new Transform();
        Transform.owner = this;
        components.Add(Transform);
        if (parent is null)
        {
            world.ActiveStage.AddRoot(this);
            stage = world.ActiveStage;
        }
        else
        {
            stage = parent.SceneObject.stage;
            Transform.SetParent(parent, keepWorldPose: false);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
        world.ObjectCreated();
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and render layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"Layer of '{Name}' must be 0..31, got {value}");
            if (layer == value) return;
            layer = value;
            World.LayerVersion++;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The stage this object belongs to (that of its root).</summary>
    public Stage? Stage => stage;

    public bool IsAlive => !destroyed;

    /// <summary>True from the call to Destroy until the object is gone at the end of the frame.</summary>
    public bool IsBeingDestroyed => pendingDestroy || destroyed;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"Cannot add '{type.FullName}' to '{Name}': not a concrete component type");
        Component instance;
        try
        {
            instance = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            throw new ArgumentException($"Cannot create component '{type.FullName}' for '{Name}': {e.InnerException?.Message ?? e.Message}", e);
        }
        return Attach(instance);
    }

    /// <summary>Attaches a component; its creation runs at once if this object is active.</summary>
    internal Component Attach(Component component, bool awaken = true)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'");
        if (component is Transform) throw new InvalidOperationException($"'{Name}' already has a Transform");
        component.owner = this;
        components.Add(component);
        if (awaken && activeInHierarchy && component is Behaviour b) World.AwakenBehaviour(b);
        return component;
    }

    internal void Detach(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Activates or deactivates this object; creation and enable/disable callbacks follow.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys this object after a delay in scaled seconds.</summary>
    public void Destroy(float delaySeconds) => World.Destroy(this, delaySeconds);

    internal void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Snapshot the count: callbacks may add components, which attach themselves.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            if (now)
            {
                if (!b.created) World.AwakenBehaviour(b);
                else if (b.Enabled) World.EnableBehaviour(b);
            }
            else
            {
                if (b.live) World.DisableBehaviour(b);
                // Timed sequences end with their object's activity, not with the behaviour's flag.
                if (b.runningSequences > 0) World.Sequences.StopAll(b);
            }
            if (activeInHierarchy != now) return; // a callback changed activation again
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    internal void SetStageRecursive(Stage? newStage)
    {
        stage = newStage;
        foreach (var child in Transform.Children) child.SceneObject.SetStageRecursive(newStage);
    }

    internal void MarkInactiveForDestroy() => activeInHierarchy = false;

    private bool ComputeActiveInHierarchy() =>
        activeSelf && !destroyed && (Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy);

    public override string ToString() => Name;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aGone = a is null || a.destroyed;
        var bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
}
