using System.Numerics;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.Core;

public sealed partial class World
{
    // A copy's creation callbacks may copy again, so copiers are pooled rather than shared.
    private readonly Stack<TreeCopier> copiers = new();

    /// <summary>
    /// Copies <paramref name="template"/> with all its children and components, under
    /// <paramref name="parent"/> (or at the root of the active stage), keeping the template's local
    /// pose. References to objects and components inside the template tree point to their copies;
    /// references outside it stay. The copy is active when the template is, or when
    /// <paramref name="activate"/> is set — templates are kept inactive, so copies of them stay
    /// inactive unless asked. Creation callbacks run after the whole tree is built, parent first.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template (or the parent) is destroyed or belongs to another world.</exception>
    public SceneObject Copy(SceneObject template, Transform? parent = null, bool activate = false)
    {
        Component? none = null;
        return CopyTree(template, parent, false, default, default, activate, ref none);
    }

    /// <summary>As <see cref="Copy(SceneObject, Transform?, bool)"/>, placing the copy at a world position and rotation.</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null, bool activate = false)
    {
        Component? none = null;
        return CopyTree(template, parent, true, position, rotation, activate, ref none);
    }

    /// <summary>Copies the object of <paramref name="templateComponent"/> and returns the matching component of the copy.</summary>
    public T Copy<T>(T templateComponent, Transform? parent = null, bool activate = false) where T : Component
    {
        Component? wanted = CheckComponent(templateComponent);
        CopyTree(templateComponent.SceneObject, parent, false, default, default, activate, ref wanted);
        return (T)wanted!;
    }

    /// <summary>Copies the object of <paramref name="templateComponent"/> at a world pose and returns the matching component of the copy.</summary>
    public T Copy<T>(T templateComponent, Vector3 position, Quaternion rotation, Transform? parent = null, bool activate = false) where T : Component
    {
        Component? wanted = CheckComponent(templateComponent);
        CopyTree(templateComponent.SceneObject, parent, true, position, rotation, activate, ref wanted);
        return (T)wanted!;
    }

    private static Component CheckComponent(Component? templateComponent)
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        if (templateComponent.owner is null || templateComponent.destroyed)
            throw new InvalidOperationException($"Cannot copy {templateComponent.GetType().Name} of '{templateComponent.Name}': the component has been destroyed");
        return templateComponent;
    }

    private SceneObject CopyTree(SceneObject template, Transform? parent, bool placeInWorld, Vector3 position, Quaternion rotation, bool activate, ref Component? resolve)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.destroyed) throw new InvalidOperationException($"Cannot copy '{template.Name}': the template has been destroyed");
        if (!ReferenceEquals(template.World, this)) throw new InvalidOperationException($"Cannot copy '{template.Name}': it belongs to another world");
        if (parent is not null && !parent.IsAlive) throw new InvalidOperationException($"Cannot copy '{template.Name}' under a destroyed parent");
        if (placeInWorld)
        {
            Guard.Finite(position, "Copy position", template);
            Guard.Finite(rotation, "Copy rotation", template);
        }
        var copier = copiers.Count > 0 ? copiers.Pop() : new TreeCopier(this);
        try
        {
            return copier.Copy(template, parent, placeInWorld, position, rotation, activate, ref resolve);
        }
        finally
        {
            copiers.Push(copier);
        }
    }
}
