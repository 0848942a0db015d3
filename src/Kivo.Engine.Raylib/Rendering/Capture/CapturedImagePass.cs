namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// One full-screen image pass of a camera: its fragment code (an index into
/// <see cref="FrameCapture.ImageShaders"/>) and the float and vector uniforms it was given, in
/// the order they were set (a later one of the same name wins, as in GL).
/// </summary>
internal sealed record CapturedImagePass(int Shader, CapturedUniform[] Uniforms);
