using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>Image-pass helpers: copy a camera's image to a destination through a shader.</summary>
public static class Graphics
{
    private static readonly Dictionary<string, Material> NamedBlits = new();
    private static IGraphicsDevice device = new HeadlessGraphicsDevice();

    static Graphics() => StaticState.Register(static () =>
    {
        device = new HeadlessGraphicsDevice();
        NamedBlits.Clear();
    });

    /// <summary>The backend in use; the window backend installs its own at start-up.</summary>
    public static IGraphicsDevice Device
    {
        get => device;
        set => device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Copies <paramref name="source"/> to <paramref name="destination"/> (null material = plain copy).</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, Material? material = null) =>
        device.Blit(source, destination, material);

    /// <summary>Copies through a named image shader with the given float and vector parameters.</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, string shader, IReadOnlyDictionary<string, float>? floats = null, IReadOnlyDictionary<string, Vector4>? vectors = null)
    {
        // One material per shader name, refilled each call: image passes run every frame.
        if (!NamedBlits.TryGetValue(shader, out var material))
        {
            material = new Material("Blit " + shader, Color.White, shader) { Unlit = true };
            NamedBlits.Add(shader, material);
        }
        material.ClearValues();
        if (floats is not null)
            foreach (var (k, v) in floats) material.SetFloat(k, v);
        if (vectors is not null)
            foreach (var (k, v) in vectors) material.SetVector(k, v);
        device.Blit(source, destination, material);
    }
}
