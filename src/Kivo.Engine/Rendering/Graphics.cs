using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>Image-pass helpers: copy a camera's image to a destination through a shader.</summary>
public static class Graphics
{
    // Per host (see HostScope): its device, and one blit material per shader name.
    private static readonly HostLocal<IGraphicsDevice> device = new(static () => new HeadlessGraphicsDevice());
    private static readonly HostLocal<Dictionary<string, Material>> namedBlits = new(static () => new Dictionary<string, Material>());

    /// <summary>The backend in use; the window backend installs its own at start-up.</summary>
    public static IGraphicsDevice Device
    {
        get => device.Value;
        set => device.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Copies <paramref name="source"/> to <paramref name="destination"/> (null material = plain copy).</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, Material? material = null) =>
        device.Value.Blit(source, destination, material);

    /// <summary>Copies through a named image shader with the given float and vector parameters.</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, string shader, IReadOnlyDictionary<string, float>? floats = null, IReadOnlyDictionary<string, Vector4>? vectors = null)
    {
        // One material per shader name, refilled each call: image passes run every frame.
        var blits = namedBlits.Value;
        if (!blits.TryGetValue(shader, out var material))
        {
            material = new Material("Blit " + shader, Color.White, shader) { Unlit = true };
            blits.Add(shader, material);
        }
        material.ClearValues();
        if (floats is not null)
            foreach (var (k, v) in floats) material.SetFloat(k, v);
        if (vectors is not null)
            foreach (var (k, v) in vectors) material.SetVector(k, v);
        device.Value.Blit(source, destination, material);
    }
}
