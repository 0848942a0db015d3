namespace Kivo.Engine.Rendering;

/// <summary>
/// A shader written in GLSL 330 that materials and cameras name. Only the fragment stage is
/// given; the backend adds its vertex stage. Surface shaders receive <c>fragPosition</c>
/// (world), <c>fragNormal</c> (world), <c>fragColor</c> (vertex × material × tint) and the
/// uniforms <c>_LightDir</c>, <c>_LightColor</c>, <c>_Ambient</c>, <c>_Color</c>; image shaders
/// receive <c>fragTexCoord</c> and <c>_MainTex</c>. Both see every global and material value
/// they declare as a uniform of the same name. Write to <c>finalColor</c>. Start the code with
/// <see cref="ShaderInputs.Surface"/> or <see cref="ShaderInputs.Image"/>, which declare the inputs.
/// </summary>
/// <param name="RenderTypes">For replacement drawing: the "RenderType" values this shader has a
/// variant for; null = every object.</param>
public sealed record ShaderSource(string Name, ShaderKind Kind, string FragmentCode, IReadOnlyList<string>? RenderTypes = null);
