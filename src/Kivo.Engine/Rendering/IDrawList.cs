using System.Numerics;

namespace Kivo.Engine.Rendering;

/// <summary>Receives the meshes to draw this frame; the backend groups equal mesh/material pairs into instanced draws.</summary>
public interface IDrawList
{
    void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color tint, int layer, bool castShadows);
}
