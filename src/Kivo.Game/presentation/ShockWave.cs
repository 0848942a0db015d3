using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>
/// Full-screen ripple on the battle camera: an impact sets the amount to <see cref="MaxAmount"/>
/// and moves the centre; every frame the amount is written to the material and then multiplied
/// by <see cref="Friction"/> (a per-frame decay: 50, 45, 40.5, ...). The image pass runs while the
/// ripple shows; once it has faded the camera draws straight to the screen, which looks the same.
/// </summary>
public class ShockWave : Behaviour
{
    public Material? RippleMaterial;

    public float MaxAmount = 50f;

    /// <summary>Factor applied to the amount once per frame (0..1).</summary>
    public float Friction = 0.9f;

    public float Amount;

    [Kivo.Engine.Core.Copying.RuntimeState] private Vector3 impact;

    /// <summary>Starts a ripple centred on a world point (its x and y are handed to the shader as they are).</summary>
    public void DoEffect(Vector3 pos)
    {
        Amount = MaxAmount;
        impact = pos;
        if (RippleMaterial is null) return;
        RippleMaterial.SetFloat("_CenterX", pos.X);
        RippleMaterial.SetFloat("_CenterY", pos.Y);
    }

    protected override void OnFrame()
    {
        RippleMaterial?.SetFloat("_Amount", Amount);
        Amount *= Friction;
    }

    // The ripple shader copies its source unchanged below this share of the maximum amount.
    private const float UnchangedBelow = 0.002f;

    // Decided on the amount the material holds, which is the one the shader would read.
    protected override bool ImagePassChangesImage =>
        RippleMaterial is not null && RippleMaterial.GetFloat("_Amount") / MathF.Max(MaxAmount, 0.0001f) >= UnchangedBelow;

    protected override void OnImagePass(RenderTexture source, RenderTexture destination)
    {
        if (RippleMaterial is not null) FitScreenMapping(RippleMaterial);
        Graphics.Blit(source, destination, RippleMaterial);
    }

    // The shader gets the impact's world x and y; a linear fit of the camera's projection around the
    // impact lets it place the ring on screen.
    private void FitScreenMapping(Material m)
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var size = camera.PixelSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        Vector2 Uv(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            // Pixels run down the screen; image coordinates run up.
            return new Vector2(s.X / size.X, 1f - s.Y / size.Y);
        }
        var s0 = Uv(impact);
        var sx = Uv(impact + Vector3.UnitX) - s0;
        var sy = Uv(impact + Vector3.UnitY) - s0;
        m.SetVector("_WorldToScreenX", new Vector4(sx.X, sy.X, s0.X - sx.X * impact.X - sy.X * impact.Y, 0f));
        m.SetVector("_WorldToScreenY", new Vector4(sx.Y, sy.Y, s0.Y - sx.Y * impact.X - sy.Y * impact.Y, 0f));
        m.SetFloat("_MaxAmount", MaxAmount);
        m.SetFloat("_Aspect", size.X / size.Y);
    }
}
