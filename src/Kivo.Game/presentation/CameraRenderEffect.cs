using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>While enabled, makes <see cref="camera"/> draw everything with <see cref="shaderEffect"/>, matched per object by "RenderType".</summary>
public class CameraRenderEffect : Behaviour
{
    public const string ReplacementTag = "RenderType";

    public Camera? camera;

    /// <summary>Name of the replacement shader.</summary>
    public string? shaderEffect;

    protected override void OnEnabled() => Apply();

    protected override void OnDisabled() => camera?.ResetReplacementShader();

    /// <summary>Re-applies the replacement after a change of its values (the tuning panel's edit hook).</summary>
    public void Apply()
    {
        if (camera is null || string.IsNullOrEmpty(shaderEffect)) return;
        camera.SetReplacementShader(shaderEffect, ReplacementTag);
    }
}
