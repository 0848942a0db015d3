/*
 * Holds GLSL sources as string constants for the plain program. SurfaceVertex turns mesh and
 * per-instance attributes into the four values that the lit, unlit and depth fragments declare as
 * inputs, so those names and types must change together. RawSurfaceProgram looks the uniforms up
 * by name and skips most that are missing, so a renamed one silently keeps its default.
 * RippleFragment stands apart: as _Amount falls from 50 to 0, its ring widens from radius 0 to 0.8
 * while the shift fades out.
 */
namespace Kivo.Bench.Render.Raw;

/// <summary>
/// The shaders a plain Raylib program would write for this look: the full model matrix, world
/// position, normal, colour and shadow flag interpolated to every pixel, lighting per pixel.
/// </summary>
internal static class RawShaders
{
    /// <summary>
    /// Each instanceRow is a row of a row-vector matrix, but mat4() takes its arguments as columns.
    /// That transposes it, so model * position gives the right result with the translation in
    /// instanceRow3. The normal may leave here with any length.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in vec4 instanceRow0;
        layout(location = 9) in vec4 instanceRow1;
        layout(location = 10) in vec4 instanceRow2;
        layout(location = 11) in vec4 instanceRow3;
        layout(location = 12) in vec4 instanceTint;
        layout(location = 13) in vec4 instanceFlags;
        uniform mat4 _ViewProj;
        uniform vec4 _Color;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragReceiveShadows;
        void main()
        {
            mat4 model = mat4(instanceRow0, instanceRow1, instanceRow2, instanceRow3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = mat3(model) * vertexNormal;
            fragColor = vertexColor * _Color * instanceTint;
            fragReceiveShadows = instanceFlags.x;
            gl_Position = _ViewProj * world;
        }
        """;

    /// <summary>
    /// shadowAt returns 1 for lit and _ShadowFactor for shadowed; points behind the light's
    /// projection or outside its map count as lit. With bias 0.005 and a stored depth of 0.500, a
    /// depth of 0.504 stays lit and 0.506 is shadowed. The factor scales ambient light too.
    /// _LightDir points the way the light travels, hence the minus.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragReceiveShadows;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        uniform int _ShadowOn;
        uniform sampler2D _ShadowTex;
        uniform mat4 _ShadowMatrix;
        uniform float _ShadowBias;
        uniform float _ShadowFactor;
        out vec4 finalColor;
        float shadowAt(vec3 p)
        {
            if (_ShadowOn == 0 || fragReceiveShadows < 0.5) return 1.0;
            vec4 s = _ShadowMatrix * vec4(p, 1.0);
            if (s.w <= 0.0) return 1.0;
            vec3 c = s.xyz / s.w;
            if (c.x < 0.0 || c.x > 1.0 || c.y < 0.0 || c.y > 1.0 || c.z > 1.0) return 1.0;
            return c.z - _ShadowBias > texture(_ShadowTex, c.xy).r ? _ShadowFactor : 1.0;
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -_LightDir), 0.0);
            vec3 light = _Ambient + _LightColor * ndl;
            finalColor = vec4(fragColor.rgb * light * shadowAt(fragPosition), fragColor.a);
        }
        """;

    /// <summary>
    /// Has no lighting uniforms, so their locations come back as -1 and RawSurfaceProgram leaves
    /// them unset.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Spreads depth over three 8-bit channels, taking from each the part the next one carries.
    /// Depth 0.5 gives fractions 0.5, 0.5, 0.5 and then about 0.498, 0.498, 0.5; r + g/255 +
    /// b/65025 gives 0.5 back.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float d = gl_FragCoord.z;
            vec3 enc = fract(vec3(1.0, 255.0, 65025.0) * d);
            enc -= enc.yzz * vec3(1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = vec4(enc, 1.0);
        }
        """;

    /// <summary>Runs on the library's own 2D vertex stage (the scene image drawn over the screen).</summary>
    public const string RippleFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Amount;
        uniform vec3 _Center;
        uniform mat4 _CameraWorldToClip;
        uniform vec2 _ScreenSize;
        out vec4 finalColor;
        void main()
        {
            vec4 c = _CameraWorldToClip * vec4(_Center, 1.0);
            vec2 center = c.w > 0.0 ? c.xy / c.w * 0.5 + 0.5 : vec2(0.5);
            vec2 aspect = vec2(_ScreenSize.x / max(_ScreenSize.y, 1.0), 1.0);
            vec2 d = (fragTexCoord - center) * aspect;
            float dist = length(d);
            float strength = clamp(_Amount / 50.0, 0.0, 1.0);
            float radius = (1.0 - strength) * 0.8;
            float ring = exp(-pow((dist - radius) * 18.0, 2.0));
            vec2 dir = dist > 1e-4 ? d / dist : vec2(0.0);
            vec2 offset = dir / aspect * ring * strength * 0.03;
            finalColor = texture(texture0, fragTexCoord - offset);
        }
        """;
}
