/// <summary>The six faces of a <see cref="MeshBuilder.Box"/>, to leave out faces nothing can see.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Top = 1,      // +y
    Bottom = 2,   // -y
    Front = 4,    // +z
    Back = 8,     // -z
    Right = 16,   // +x
    Left = 32,    // -x
    All = Top | Bottom | Front | Back | Right | Left,
}
