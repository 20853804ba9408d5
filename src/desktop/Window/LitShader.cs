using System.Numerics;
using Raylib_cs;

namespace ShootingRange.Desktop.Window;

/// <summary>The one shader of the 3D scene: a sun, ambient light from the sky, vertex colours, an optional texture, fog.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float worldUv;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            vec2 uv = fragTexCoord;
            if (worldUv > 0.5) {
                // Scenery merged into one mesh keeps a steady texture scale: map it by world position.
                vec3 a = abs(n);
                uv = (a.y > a.x && a.y > a.z) ? fragPosition.xz : (a.x > a.z ? fragPosition.zy : fragPosition.xy);
                uv *= 0.5;
            }
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            float sun = max(dot(n, -normalize(sunDir)), 0.0);
            // Light from the sky above and bounce from the ground below.
            float hemi = 0.5 + 0.5 * n.y;
            vec3 amb = mix(ambient * 0.55, ambient * 0.75 + skyColor * 0.25, hemi);
            vec3 lit = base.rgb * (amb + sunColor * sun * 0.85);
            lit = mix(lit, base.rgb, unlit);
            float dist = length(viewPos - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (1.0 - unlit * 0.5)), base.a);
        }
        """;

    public readonly Shader Shader;
    private readonly int _sunDir, _sunColor, _ambient, _sky, _fogColor, _fogRange, _viewPos, _unlit, _worldUv;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _worldUv = Raylib.GetShaderLocation(Shader, "worldUv");
    }

    public void SetScene(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 sky, Vector3 fogColor, Vector2 fogRange, Vector3 viewPos)
    {
        Set3(_sunDir, sunDir);
        Set3(_sunColor, sunColor);
        Set3(_ambient, ambient);
        Set3(_sky, sky);
        Set3(_fogColor, fogColor);
        Raylib.SetShaderValue(Shader, _fogRange, &fogRange, ShaderUniformDataType.Vec2);
        Set3(_viewPos, viewPos);
    }

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1 : 0;
        Raylib.SetShaderValue(Shader, _unlit, &v, ShaderUniformDataType.Float);
    }

    public void SetWorldUv(bool on)
    {
        float v = on ? 1 : 0;
        Raylib.SetShaderValue(Shader, _worldUv, &v, ShaderUniformDataType.Float);
    }

    private void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
