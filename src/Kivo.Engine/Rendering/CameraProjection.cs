/*
 * Names two projection kinds; Perspective comes first, so it is the default value.
 */
namespace Kivo.Engine.Rendering;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}
