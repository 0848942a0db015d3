using System.Numerics;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>A mesh as the game made it (before any welding): what a plain program would upload.</summary>
internal sealed record CapturedMesh(string Name, Vector3[] Positions, Vector3[] Normals, byte[] Colors, int[] Indices);
