using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>Draws a shared mesh with a shared material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour, IRenderSource
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Per-object colour multiplied in without a material of its own.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    public void Collect(IDrawList list)
    {
        if (Mesh is null || Material is null) return;
        list.Add(Mesh, Material, Transform.LocalToWorld, Tint, SceneObject.Layer, CastShadows, ReceiveShadows);
    }

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().AddSource(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().RemoveSource(this);
}
