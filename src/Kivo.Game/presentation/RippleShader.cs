using Kivo.Engine.Rendering;

/// <summary>
/// The shock-wave image shader: a ring travels out from the impact while the amount fades,
/// pushing the image sideways along the ring. "_Amount" is the current ripple amount (50 at an
/// impact, decaying per frame), "_CenterX"/"_CenterY" the world x and y of the impact, which the
/// shader maps to the screen with "_WorldToScreenX"/"_WorldToScreenY" (a linear fit of the
/// battle camera's view kept up to date by <see cref="ShockWave"/>).
/// </summary>
public static class RippleShader
{
    public const string Name = "ShockWaveRipple";

    public const string Code = ShaderInputs.Image + """
        uniform sampler2D _MainTex;
        uniform float _Amount;
        uniform float _CenterX;
        uniform float _CenterY;
        uniform float _MaxAmount;
        uniform vec4 _WorldToScreenX;
        uniform vec4 _WorldToScreenY;
        uniform float _Aspect;

        void main()
        {
            float amount = clamp(_Amount / max(_MaxAmount, 0.0001), 0.0, 1.0);
            if (amount < 0.002) { finalColor = texture(_MainTex, fragTexCoord); return; }
            vec2 center = vec2(_WorldToScreenX.x * _CenterX + _WorldToScreenX.y * _CenterY + _WorldToScreenX.z,
                               _WorldToScreenY.x * _CenterX + _WorldToScreenY.y * _CenterY + _WorldToScreenY.z);
            vec2 d = fragTexCoord - center;
            d.x *= _Aspect;
            float dist = length(d);
            float radius = (1.0 - amount) * 0.9;
            float width = 0.06 + 0.08 * (1.0 - amount);
            float ring = 1.0 - smoothstep(0.0, width, abs(dist - radius));
            vec2 dir = dist > 0.0001 ? d / dist : vec2(0.0);
            dir.x /= _Aspect;
            vec2 offset = dir * ring * amount * 0.06 * sin((dist - radius) / width * 3.14159);
            vec4 color = texture(_MainTex, fragTexCoord - offset);
            color.rgb += ring * amount * 0.12;
            finalColor = color;
        }
        """;

    /// <summary>Registers the shader (once per process) and returns a new ripple material using it.</summary>
    public static Material CreateMaterial()
    {
        if (ShaderLibrary.Find(Name) is null) ShaderLibrary.Register(new ShaderSource(Name, ShaderKind.Image, Code));
        var m = new Material("Ripple", Color.White, Name) { Unlit = true };
        m.SetFloat("_Amount", 0f);
        m.SetFloat("_CenterX", 0f);
        m.SetFloat("_CenterY", 0f);
        m.SetFloat("_MaxAmount", 50f);
        m.SetFloat("_Aspect", 16f / 9f);
        return m;
    }
}
