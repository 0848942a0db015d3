using System.Numerics;

namespace Kivo.Engine.Rendering;

/// <summary>Receives the meshes to draw this frame; the backend groups equal mesh/material pairs into instanced draws.</summary>
public interface IDrawList
{
    void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color tint, int layer, bool castShadows);

    /// <summary>As <see cref="Add(Mesh, Material, in Matrix4x4, Color, int, bool)"/>, saying whether projected shadows darken it.</summary>
    void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color tint, int layer, bool castShadows, bool receiveShadows) =>
        Add(mesh, material, localToWorld, tint, layer, castShadows);
}
