namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// One instanced draw of a frame, kept while <see cref="RenderStats.RecordDraws"/> is on: which
/// camera drew which mesh with which material, how many of the batch's instances it drew, the
/// triangles handed to GL and the fragments that passed the depth test (what was shaded).
/// </summary>
public readonly record struct DrawRecord(
    string Camera,
    string Mesh,
    string Material,
    string Shader,
    int BatchInstances,
    int Instances,
    int Triangles,
    long Fragments,
    bool Transparent);
