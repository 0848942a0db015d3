namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>What a captured draw's pixels cost: lit with the sun and the shadow map, unlit colour, or depth for a shadow map.</summary>
internal enum CapturedShader : byte
{
    Lit,
    Unlit,
    ShadowDepth,
}
