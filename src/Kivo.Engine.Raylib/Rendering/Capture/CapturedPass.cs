using System.Numerics;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// One camera's part of a frame: where it draws (<see cref="Target"/>: −1 the window, else an
/// index into <see cref="FrameCapture.Targets"/>), what it clears, its view and sun, the shadow
/// map it reads (<see cref="ShadowTarget"/>, −1 none), its draws in order, and the image passes
/// that follow when it draws into an image first (<see cref="DrawsIntoImage"/>; that image starts
/// as a copy of what the target holds when the camera does not clear its colour).
/// </summary>
internal sealed class CapturedPass
{
    public int Target = -1;
    public int Width;
    public int Height;
    public CapturedClear Clear;
    public Vector4 ClearColor;
    public Matrix4x4 ViewProj;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public int ShadowTarget = -1;
    public Matrix4x4 ShadowMatrix;
    public float ShadowBias;
    public float ShadowFactor;
    public bool DrawsIntoImage;
    public List<CapturedDraw> Draws { get; } = new();
    public List<CapturedImagePass> ImagePasses { get; } = new();
}
