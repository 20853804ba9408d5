using System.Numerics;
using Raylib_cs;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// The shader of the 3D scene: a sun, ambient light from the sky, vertex colours, an optional texture, fog.
/// Under a software rasteriser the cost of a frame is per pixel, so everything that does not change
/// across a triangle (the light on a flat face, the fog, world-mapped texture coordinates) is worked out
/// per vertex, and a pixel does one texture lookup at most (none without a texture). It comes in two
/// programs: one drawing a mesh at a time, one drawing many copies of a mesh in one call.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float worldUv;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main() {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec3 n = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 world = vec3(model * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord;
            if (worldUv > 0.5) {
                // Scenery merged into one mesh keeps a steady texture scale: map it by world position
                // (linear across a flat face, so exact per vertex).
                vec3 a = abs(n);
                uv = ((a.y > a.x && a.y > a.z) ? world.xz : (a.x > a.z ? world.zy : world.xy)) * 0.5;
            }
            fragTexCoord = uv;
            fragColor = vertexColor * colDiffuse;
            float sun = max(dot(n, -sunDir), 0.0);
            // Light from the sky above and bounce from the ground below.
            float hemi = 0.5 + 0.5 * n.y;
            vec3 amb = mix(ambient * 0.55, ambient * 0.75 + skyColor * 0.25, hemi);
            fragLight = mix(amb + sunColor * sun * 0.85, vec3(1.0), unlit);
            float fog = clamp((length(viewPos - world) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragFog = fog * (1.0 - unlit * 0.5);
        }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float textured;
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor;
            if (textured > 0.5) base *= texture(texture0, fragTexCoord);
            // The fog thickens with the square of the distance's share of the fog range.
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fragFog * fragFog), base.a);
        }
        """;

    /// <summary>The uniforms of one program.</summary>
    private readonly struct Locations(Shader s)
    {
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambient");
        public readonly int Sky = Raylib.GetShaderLocation(s, "skyColor");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int WorldUv = Raylib.GetShaderLocation(s, "worldUv");
        public readonly int Textured = Raylib.GetShaderLocation(s, "textured");
    }

    public readonly Shader Shader;
    public readonly Shader Instanced;
    private readonly Locations _single, _many;
    private float _unlit = -1, _textured = -1, _unlitMany = -1, _texturedMany = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory("#version 330\n" + Vertex, "#version 330\n" + Fragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        Instanced = Raylib.LoadShaderFromMemory("#version 330\n#define INSTANCED\n" + Vertex, "#version 330\n" + Fragment);
        // Raylib feeds the per-copy matrices to the attribute at the model-matrix location.
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        _single = new Locations(Shader);
        _many = new Locations(Instanced);
    }

    public void SetScene(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 sky, Vector3 fogColor, Vector2 fogRange, Vector3 viewPos)
    {
        SetScene(Shader, _single, sunDir, sunColor, ambient, sky, fogColor, fogRange, viewPos);
        SetScene(Instanced, _many, sunDir, sunColor, ambient, sky, fogColor, fogRange, viewPos);
    }

    private static void SetScene(Shader s, in Locations l, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 sky, Vector3 fogColor, Vector2 fogRange, Vector3 viewPos)
    {
        Set3(s, l.SunDir, sunDir);
        Set3(s, l.SunColor, sunColor);
        Set3(s, l.Ambient, ambient);
        Set3(s, l.Sky, sky);
        Set3(s, l.FogColor, fogColor);
        Raylib.SetShaderValue(s, l.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        Set3(s, l.ViewPos, viewPos);
    }

    /// <summary>How the next draw is lit and whether it samples its texture; unchanged values are not sent again.</summary>
    public void SetSurface(bool instanced, bool unlit, bool textured)
    {
        if (instanced)
        {
            SetFloat(Instanced, _many.Unlit, ref _unlitMany, unlit ? 1 : 0);
            SetFloat(Instanced, _many.Textured, ref _texturedMany, textured ? 1 : 0);
        }
        else
        {
            SetFloat(Shader, _single.Unlit, ref _unlit, unlit ? 1 : 0);
            SetFloat(Shader, _single.Textured, ref _textured, textured ? 1 : 0);
        }
    }

    public void SetWorldUv(bool on)
    {
        float v = on ? 1 : 0;
        Raylib.SetShaderValue(Shader, _single.WorldUv, &v, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Instanced, _many.WorldUv, &v, ShaderUniformDataType.Float);
    }

    private static void SetFloat(Shader s, int loc, ref float current, float v)
    {
        if (current == v) return;
        current = v;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }

    private static void Set3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(Instanced);
    }
}
