namespace Kivo.Engine.Rendering;

public enum ShaderKind
{
    /// <summary>Draws meshes; the backend supplies the vertex stage.</summary>
    Surface,

    /// <summary>A full-screen image pass reading <c>_MainTex</c> at <c>fragTexCoord</c>.</summary>
    Image,
}
