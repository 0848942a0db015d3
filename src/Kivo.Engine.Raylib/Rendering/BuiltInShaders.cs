using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>The GLSL 330 programs the renderer ships with; game code adds more through <see cref="ShaderLibrary"/>.</summary>
internal static class BuiltInShaders
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string VertexColor = "VertexColor";
    public const string ShadowDepth = "ShadowDepth";
    public const string Blit = "Blit";
    public const string Ripple = "Ripple";
    public const string Grayscale = "Grayscale";

    // What every mesh vertex stage reads: position, normal and colour per vertex; per instance the
    // model matrix (four vec4 rows of the engine's row-vector matrix, which read as columns give
    // the column-vector form GL wants), the tint and flags (x: receives shadows). Unused inputs
    // cost nothing.
    private const string MeshInputs = """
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
        mat4 instanceModel() { return mat4(instanceRow0, instanceRow1, instanceRow2, instanceRow3); }
        """;

    /// <summary>Mesh vertex stage of every surface shader but the special forms below.</summary>
    public const string SurfaceVertex = MeshInputs + "\n" + """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragReceiveShadows;
        void main()
        {
            mat4 model = instanceModel();
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = mat3(model) * vertexNormal;
            fragColor = vertexColor * _Color * instanceTint;
            fragReceiveShadows = instanceFlags.x;
            gl_Position = _ViewProj * world;
        }
        """;

    /// <summary>
    /// Vertex stage of <see cref="Lit"/> for flat-shaded meshes (every triangle's normal is its
    /// face's): no normal is read or passed on, because the pixel stage takes it from the face
    /// itself, so a box can be drawn from 8 shared corners instead of 24 and each is shaded once.
    /// </summary>
    public const string FlatLitVertex = MeshInputs + "\n" + """
        out vec3 fragPosition;
        out vec4 fragColor;
        out float fragReceiveShadows;
        void main()
        {
            vec4 world = instanceModel() * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragColor = vertexColor * _Color * instanceTint;
            fragReceiveShadows = instanceFlags.x;
            gl_Position = _ViewProj * world;
        }
        """;

    /// <summary>Vertex stage of the built-in shadow depth pass: the position is all it needs.</summary>
    public const string DepthVertex = MeshInputs + "\n" + """
        void main() { gl_Position = _ViewProj * (instanceModel() * vec4(vertexPosition, 1.0)); }
        """;

    public const string ImageVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexPosition * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    // The shadow map's verdict for a point given in the map's coordinates (s/w, t/w in 0..1, r/w
    // the depth); w <= 0 means no shadow.
    private const string ShadowLookup = """
        uniform int _ShadowTexIsDepth;
        uniform sampler2D _ShadowTex;
        uniform float _ShadowBias;
        uniform float _ShadowFactor;
        float shadowLookup(vec4 s)
        {
            if (s.w <= 0.0) return 1.0;
            vec3 c = s.xyz / s.w;
            if (c.x < 0.0 || c.x > 1.0 || c.y < 0.0 || c.y > 1.0 || c.z > 1.0) return 1.0;
            vec4 t = texture(_ShadowTex, c.xy);
            if (_ShadowTexIsDepth == 1) return c.z - _ShadowBias > t.r ? _ShadowFactor : 1.0;
            // Colour map: b is the caster's coverage, r + g / 255 its depth times the coverage, so
            // filtered texels give the covered share and the mean depth of what covers them.
            if (t.b < 0.004) return 1.0;
            float d = (t.r + t.g / 255.0) / t.b;
            return c.z - 0.003 > d ? mix(1.0, _ShadowFactor, t.b) : 1.0;
        }
        """;

    private const string ShadowFunctions = ShadowLookup + "\n" + """
        uniform int _ShadowOn;
        uniform int _ReceiveShadows;
        uniform mat4 _ShadowMatrix;
        float shadowAt(vec3 p)
        {
            if (_ShadowOn == 0 || _ReceiveShadows == 0 || fragReceiveShadows < 0.5) return 1.0;
            return shadowLookup(_ShadowMatrix * vec4(p, 1.0));
        }
        """;

    private const string LitFragment = ShaderInputs.Surface + """
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        """ + "\n" + ShadowFunctions + "\n" + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -_LightDir), 0.0);
            float shade = shadowAt(fragPosition);
            vec3 light = _Ambient + _LightColor * ndl;
            finalColor = vec4(fragColor.rgb * light * shade, fragColor.a);
        }
        """;

    // The face normal from how the world position changes across the screen: it points away
    // from the viewer on a face the camera sees from outside (those wind clockwise on screen, so
    // GL calls them back faces) and towards it on the inside of a double-sided one.
    private const string FlatLitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        in float fragReceiveShadows;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        out vec4 finalColor;
        """ + "\n" + ShadowFunctions + "\n" + """
        void main()
        {
            vec3 across = cross(dFdx(fragPosition), dFdy(fragPosition));
            vec3 n = normalize(gl_FrontFacing ? across : -across);
            float ndl = max(dot(n, -_LightDir), 0.0);
            float shade = shadowAt(fragPosition);
            vec3 light = _Ambient + _LightColor * ndl;
            finalColor = vec4(fragColor.rgb * light * shade, fragColor.a);
        }
        """;

    /// <summary>The flat-shaded form of <see cref="Lit"/> (see <see cref="FlatLitVertex"/>).</summary>
    public static ShaderSource FlatLit { get; } = new(Lit, ShaderKind.Surface, FlatLitFragment);

    /// <summary>The vertex stage a built-in surface shader is compiled with.</summary>
    public static string VertexStageOf(ShaderSource source) =>
        source.Kind == ShaderKind.Image ? ImageVertex
                : ReferenceEquals(source, FlatLit) ? FlatLitVertex
                : source.Name == ShadowDepth && All.Contains(source) ? DepthVertex
        : SurfaceVertex;

    private const string UnlitFragment = ShaderInputs.Surface + """
        void main() { finalColor = fragColor; }
        """;

    // On a colour target (cleared to transparent black): depth in two bytes, r high and g low,
    // and full coverage in b, so bilinear filtering blends coverage and depth alike.
    private const string ShadowDepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            float d = gl_FragCoord.z * 255.0;
            finalColor = vec4(floor(d) / 255.0, fract(d), 1.0, 1.0);
        }
        """;

    private const string BlitFragment = ShaderInputs.Image + """
        uniform sampler2D _MainTex;
        void main() { finalColor = texture(_MainTex, fragTexCoord); }
        """;

    // A ring of displacement around the impact, its strength following _Amount (0 = a plain copy).
    private const string RippleFragment = ShaderInputs.Image + """
        uniform sampler2D _MainTex;
        uniform float _Amount;
        uniform float _CenterX;
        uniform float _CenterY;
        uniform float _CenterZ;
        uniform mat4 _CameraWorldToClip;
        uniform vec2 _ScreenSize;
        void main()
        {
            vec4 c = _CameraWorldToClip * vec4(_CenterX, _CenterY, _CenterZ, 1.0);
            vec2 center = c.w > 0.0 ? c.xy / c.w * 0.5 + 0.5 : vec2(0.5);
            vec2 aspect = vec2(_ScreenSize.x / max(_ScreenSize.y, 1.0), 1.0);
            vec2 d = (fragTexCoord - center) * aspect;
            float dist = length(d);
            float strength = clamp(_Amount / 50.0, 0.0, 1.0);
            float radius = (1.0 - strength) * 0.8;
            // Squared by hand: pow() is undefined for the negative values inside the ring.
            float across = (dist - radius) * 18.0;
            float ring = exp(-across * across);
            vec2 dir = dist > 1e-4 ? d / dist : vec2(0.0);
            vec2 offset = dir / aspect * ring * strength * 0.03;
            finalColor = texture(_MainTex, fragTexCoord - offset);
        }
        """;

    private const string GrayscaleFragment = ShaderInputs.Image + """
        uniform sampler2D _MainTex;
        uniform float _Amount;
        void main()
        {
            vec4 c = texture(_MainTex, fragTexCoord);
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(g), clamp(_Amount, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>The built-in surface shaders that never look at a normal (unlit colour, shadow depth).</summary>
    public static bool ReadsNoNormal(ShaderSource source) =>
        source.Kind == ShaderKind.Surface && All.Contains(source) && source.Name is Unlit or VertexColor or ShadowDepth;

    public static IReadOnlyList<ShaderSource> All { get; } =
    [
        new(Lit, ShaderKind.Surface, LitFragment),
        new(Unlit, ShaderKind.Surface, UnlitFragment),
        new(VertexColor, ShaderKind.Surface, UnlitFragment),
        new(ShadowDepth, ShaderKind.Surface, ShadowDepthFragment),
        new(Blit, ShaderKind.Image, BlitFragment),
        new(Ripple, ShaderKind.Image, RippleFragment),
        new(Grayscale, ShaderKind.Image, GrayscaleFragment),
    ];
}
