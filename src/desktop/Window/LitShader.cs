using System.Numerics;
using Raylib_cs;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// The shader of the 3D scene: a sun, ambient light from the sky, vertex colours, an optional texture, fog.
/// Under a software rasteriser the cost of a frame is per pixel, so everything that does not change
/// across a triangle (the light on a flat face, the fog, world-mapped texture coordinates) is worked out
/// per vertex, and the fog is folded into the light as a multiply and an add. A pixel then does one
/// multiply-add, and a texture lookup only in the textured programs: the rasteriser pays for a lookup
/// even in a branch that is not taken, so untextured surfaces get a program without one. The finest
/// quality lights and fogs every pixel instead (smoother on round things, dearer). Each comes drawing a
/// mesh at a time and many copies of a mesh in one call, and once more adding the scene's short-lived
/// lights (muzzle flashes, blasts) for every pixel: those programs draw only while a flash shines.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The light and fog of a point, per vertex or (at the finest quality) per pixel.
    private const string Lighting = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        vec3 lightOf(vec3 n) {
            float sun = max(dot(n, -sunDir), 0.0);
            // Light from the sky above and bounce from the ground below.
            float hemi = 0.5 + 0.5 * n.y;
            vec3 amb = mix(ambient * 0.55, ambient * 0.75 + skyColor * 0.25, hemi);
            return mix(amb + sunColor * sun * 0.85, vec3(1.0), unlit);
        }
        // The fog thickens with the square of the distance's share of the fog range; unlit things
        // (flashes, signs) show through it more.
        float fogOf(vec3 world) {
            float fog = clamp((length(viewPos - world) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return fog * fog * (1.0 - unlit * 0.5);
        }
        #ifdef FLASH
        // The scene's short-lived point lights (muzzle flashes, blasts): worked out for every pixel, since a
        // wide ground face has its corners far outside a flash's reach; these programs draw only while one shines.
        uniform int flashCount;
        // Position, and one over the reach.
        uniform vec4 flashPos[4];
        uniform vec3 flashLight[4];
        vec3 flashOf(vec3 world, vec3 n) {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 4; i++) {
                if (i >= flashCount) break;
                vec3 d = flashPos[i].xyz - world;
                float dd = dot(d, d);
                float inv = inversesqrt(max(dd, 1e-6));
                float fall = clamp(1.0 - dd * inv * flashPos[i].w, 0.0, 1.0);
                float facing = 0.45 + 0.55 * max(dot(n, d) * inv, 0.0);
                sum += flashLight[i] * (fall * fall * facing);
            }
            // The gun in hand sits right at its own flash: it takes a share, not enough to wash it out white.
            vec3 e = world - viewPos;
            float held = mix(0.3, 1.0, smoothstep(0.16, 1.44, dot(e, e)));
            return sum * (held * (1.0 - unlit));
        }
        #endif
        """;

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
        uniform float worldUv;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef PER_PIXEL
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        #else
        // Colour times light, fog already taken out; alpha in w.
        out vec4 fragLit;
        #ifdef TEXTURED
        out vec3 fragFog;
        #endif
        #ifdef FLASH
        // The colour a flash multiplies (fog taken out), and where and which way the point faces.
        out vec3 fragFlashBase;
        out vec3 fragNormal;
        out vec3 fragWorld;
        #endif
        #endif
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
        #ifdef TEXTURED
            vec2 uv = vertexTexCoord;
            if (worldUv > 0.5) {
                // Scenery merged into one mesh keeps a steady texture scale: map it by world position
                // (linear across a flat face, so exact per vertex).
                vec3 a = abs(n);
                uv = ((a.y > a.x && a.y > a.z) ? world.xz : (a.x > a.z ? world.zy : world.xy)) * 0.5;
            }
            fragTexCoord = uv;
        #endif
            vec4 color = vertexColor * colDiffuse;
        #ifdef PER_PIXEL
            fragColor = color;
            fragNormal = n;
            fragWorld = world;
        #else
            float fog = fogOf(world);
            vec3 lit = color.rgb * lightOf(n) * (1.0 - fog);
        #ifdef FLASH
            fragFlashBase = color.rgb * (1.0 - fog);
            fragNormal = n;
            fragWorld = world;
        #endif
        #ifdef TEXTURED
            fragLit = vec4(lit, color.a);
            fragFog = fogColor * fog;
        #else
            // Without a texture the whole colour is known at the corners (the colour is flat across
            // a face, so the product interpolates exactly): the pixel only takes it.
            fragLit = vec4(lit + fogColor * fog, color.a);
        #endif
        #endif
        }
        """;

    private const string Fragment = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef PER_PIXEL
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        #else
        in vec4 fragLit;
        #ifdef TEXTURED
        in vec3 fragFog;
        #endif
        #ifdef FLASH
        in vec3 fragFlashBase;
        in vec3 fragNormal;
        in vec3 fragWorld;
        #endif
        #endif
        out vec4 finalColor;
        void main() {
        #ifdef PER_PIXEL
        #ifdef TEXTURED
            vec4 base = fragColor * texture(texture0, fragTexCoord);
        #else
            vec4 base = fragColor;
        #endif
            float fog = fogOf(fragWorld);
            vec3 light = lightOf(normalize(fragNormal));
        #ifdef FLASH
            light += flashOf(fragWorld, normalize(fragNormal));
        #endif
            finalColor = vec4(base.rgb * light * (1.0 - fog) + fogColor * fog, base.a);
        #else
        #ifdef FLASH
            // The normal passed on is near enough whole for a flash: a flat face has one normal at every corner.
            vec3 lit = fragLit.rgb + fragFlashBase * flashOf(fragWorld, fragNormal);
        #else
            vec3 lit = fragLit.rgb;
        #endif
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * lit + fragFog, t.a * fragLit.a);
        #else
            finalColor = vec4(lit, fragLit.a);
        #endif
        #endif
        }
        """;

    /// <summary>One program and the places of its uniforms.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int SunDir, SunColor, Ambient, Sky, FogColor, FogRange, ViewPos, Unlit, WorldUv;
        public readonly int FlashCount = -1, FlashPos = -1, FlashLight = -1;
        public readonly bool Flash;
        public float CurrentUnlit = -1;

        public Program(int index)
        {
            bool instanced = (index & 2) != 0;
            Flash = (index & 8) != 0;
            var defines = "#version 330\n" + ((index & 1) != 0 ? "#define TEXTURED\n" : "") + ((index & 4) != 0 ? "#define PER_PIXEL\n" : "")
                + (Flash ? "#define FLASH\n" : "");
            Shader = Raylib.LoadShaderFromMemory(defines + (instanced ? "#define INSTANCED\n" : "") + Lighting + "\n" + Vertex, defines + Lighting + "\n" + Fragment);
            if (instanced)
            {
                // Raylib feeds the per-copy matrices to the attribute at the model-matrix location.
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            }
            else
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
                Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            }
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Sky = Raylib.GetShaderLocation(Shader, "skyColor");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            WorldUv = Raylib.GetShaderLocation(Shader, "worldUv");
            if (Flash)
            {
                FlashCount = Raylib.GetShaderLocation(Shader, "flashCount");
                FlashPos = Raylib.GetShaderLocation(Shader, "flashPos");
                FlashLight = Raylib.GetShaderLocation(Shader, "flashLight");
            }
        }
    }

    // Indexed by (flash ? 8 : 0) + (perPixel ? 4 : 0) + (instanced ? 2 : 0) + (textured ? 1 : 0).
    private readonly Program[] _programs = Enumerable.Range(0, 16).Select(i => new Program(i)).ToArray();

    /// <summary>The program for a kind of draw; the flash programs add the scene's short-lived lights.</summary>
    public Shader For(bool perPixel, bool instanced, bool textured, bool flash = false) => _programs[Index(perPixel, instanced, textured, flash)].Shader;

    private static int Index(bool perPixel, bool instanced, bool textured, bool flash = false) =>
        (flash ? 8 : 0) + (perPixel ? 4 : 0) + (instanced ? 2 : 0) + (textured ? 1 : 0);

    /// <summary>The short-lived lights the flash programs add this frame (at most four: position and one over the reach, light).</summary>
    public void SetFlashes(ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector3> lights)
    {
        int count = Math.Min(4, Math.Min(positions.Length, lights.Length));
        foreach (var p in _programs)
        {
            if (!p.Flash) continue;
            Raylib.SetShaderValue(p.Shader, p.FlashCount, &count, ShaderUniformDataType.Int);
            if (count == 0) continue;
            fixed (Vector4* at = positions) Raylib.SetShaderValueV(p.Shader, p.FlashPos, at, ShaderUniformDataType.Vec4, count);
            fixed (Vector3* light = lights) Raylib.SetShaderValueV(p.Shader, p.FlashLight, light, ShaderUniformDataType.Vec3, count);
        }
    }

    public void SetScene(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 sky, Vector3 fogColor, Vector2 fogRange, Vector3 viewPos)
    {
        foreach (var p in _programs)
        {
            var s = p.Shader;
            Set3(s, p.SunDir, sunDir);
            Set3(s, p.SunColor, sunColor);
            Set3(s, p.Ambient, ambient);
            Set3(s, p.Sky, sky);
            Set3(s, p.FogColor, fogColor);
            Raylib.SetShaderValue(s, p.FogRange, &fogRange, ShaderUniformDataType.Vec2);
            Set3(s, p.ViewPos, viewPos);
        }
    }

    /// <summary>Whether the next draw of a program is lit; an unchanged value is not sent again.</summary>
    public void SetUnlit(bool perPixel, bool instanced, bool textured, bool unlit, bool flash = false)
    {
        var p = _programs[Index(perPixel, instanced, textured, flash)];
        float v = unlit ? 1 : 0;
        if (p.CurrentUnlit == v) return;
        p.CurrentUnlit = v;
        Raylib.SetShaderValue(p.Shader, p.Unlit, &v, ShaderUniformDataType.Float);
    }

    public void SetWorldUv(bool on)
    {
        float v = on ? 1 : 0;
        foreach (var p in _programs) Raylib.SetShaderValue(p.Shader, p.WorldUv, &v, ShaderUniformDataType.Float);
    }

    private static void Set3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
    }
}
