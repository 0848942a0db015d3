using System.Numerics;

namespace Kivo.Engine.Core.Copying;

/// <summary>
/// Copies one object tree. The copy is built under an inactive root, so no callback runs while it
/// is incomplete: objects, transforms and components first, then every field (references into the
/// template tree remapped), then <see cref="ICopyAware.OnCopied"/>, and only then activation, which
/// runs the creation callbacks parent first. A failure before activation removes the partial copy.
/// </summary>
internal sealed class TreeCopier
{
    private readonly World world;
    private readonly CopyMap map = new();
    private readonly List<SceneObject> sources = new();
    private readonly List<int> parentIndex = new();
    private readonly List<SceneObject> copies = new();
    private readonly List<(Component Source, Component Copy, CopyPlan Plan)> components = new();

    public TreeCopier(World world) => this.world = world;

    /// <summary>
    /// Copies <paramref name="template"/>; <paramref name="resolve"/> is mapped through the finished
    /// copy map (the component the caller asked for), or null.
    /// </summary>
    public SceneObject Copy(SceneObject template, Transform? parent, bool placeInWorld, Vector3 position, Quaternion rotation, bool activate, ref Component? resolve)
    {
        map.Begin(template);
        try
        {
            Collect(template);
            SceneObject root;
            try
            {
                root = Build(parent);
                map.CopyRoot = root;
                foreach (var (source, copy, plan) in components) plan.CopyFields(source, copy, map);
                foreach (var (source, copy, plan) in components)
                    if (plan.IsCopyAware) ((ICopyAware)copy).OnCopied(source, map);
                if (placeInWorld) root.Transform.SetPositionAndRotation(position, rotation);
            }
            catch (Exception e)
            {
                if (copies.Count > 0) world.DestroyImmediate(copies[0]);
                throw new InvalidOperationException($"Copying '{template.Name}' failed: {e.Message}", e);
            }
            if (resolve is not null) resolve = map.Resolve(resolve);
            if (activate || template.ActiveSelf) root.SetActive(true);
            return root;
        }
        finally
        {
            map.End();
            sources.Clear();
            parentIndex.Clear();
            copies.Clear();
            components.Clear();
        }
    }

    /// <summary>Lists the template tree first, so a copy placed inside it is not walked into.</summary>
    private void Collect(SceneObject template)
    {
        sources.Add(template);
        parentIndex.Add(-1);
        for (var i = 0; i < sources.Count; i++)
        {
            var children = sources[i].Transform.Children;
            for (var c = 0; c < children.Count; c++)
            {
                var child = children[c].SceneObject;
                if (child.destroyed) continue;
                sources.Add(child);
                parentIndex.Add(i);
            }
        }
    }

    private SceneObject Build(Transform? parent)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            var p = parentIndex[i];
            // The root starts inactive whatever the template says; activation comes last.
            var copy = p < 0
                ? new SceneObject(world, source.Name, parent, active: false)
                : new SceneObject(world, source.Name, copies[p].Transform, source.ActiveSelf);
            copies.Add(copy);
            copy.Tag = source.Tag;
            copy.Layer = source.Layer;
            var st = source.Transform;
            var ct = copy.Transform;
            ct.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
            ct.LocalScale = st.LocalScale;
            map.Add(source, copy);
            map.Add(st, ct);

            var list = source.components;
            for (var k = 0; k < list.Count; k++)
            {
                var original = list[k];
                if (original is Transform || original.destroyed) continue;
                var plan = CopyPlan.For(original.GetType());
                var component = (Component)plan.Create();
                if (original is Behaviour b) ((Behaviour)component).Enabled = b.Enabled;
                copy.Attach(component, awaken: false);
                map.Add(original, component);
                components.Add((original, component, plan));
            }
        }
        return copies[0];
    }
}
