using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick for the game's renderer: raylib on its own drawing the same number of uploaded
// meshes with a small one-light shader at the same window size, uncapped. Run by hand:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/BareLoop -- --meshes 40 --width 1280 --height 720
// With --triangles N the meshes are spheres that together hold about N triangles (the game's scenes send
// thousands; the cubes send twelve each), to tell per-triangle work from per-pixel work.
int meshes = 40, width = 1280, height = 720, frames = 600, triangles = 0;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--meshes": meshes = Math.Max(1, v); break;
        case "--width": width = v; break;
        case "--height": height = v; break;
        case "--frames": frames = Math.Max(60, v); break;
        case "--triangles": triangles = Math.Max(0, v); break;
        default: throw new ArgumentException($"unknown option {args[i]}");
    }
}

const string VertexSource = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    in vec4 vertexColor;
    uniform mat4 mvp;
    uniform mat4 matModel;
    out vec3 fragNormal;
    out vec4 fragColor;
    void main() {
        fragNormal = mat3(matModel) * vertexNormal;
        fragColor = vertexColor;
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
const string FragmentSource = """
    #version 330
    in vec3 fragNormal;
    in vec4 fragColor;
    uniform vec4 colDiffuse;
    out vec4 finalColor;
    void main() {
        float sun = max(dot(normalize(fragNormal), normalize(vec3(0.4, 1.0, 0.3))), 0.0);
        finalColor = vec4(colDiffuse.rgb * fragColor.rgb * (0.35 + 0.65 * sun), 1.0);
    }
    """;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare loop");
Raylib.SetTargetFPS(0);
var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
unsafe { shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel"); }
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
// A sphere of r rings and r slices holds about 2r² triangles.
int perMesh = triangles / Math.Max(1, meshes - 1);
int detail = Math.Max(3, (int)MathF.Round(MathF.Sqrt(perMesh / 2f)));
var cube = triangles > 0 ? Raylib.GenMeshSphere(0.5f, detail, detail) : Raylib.GenMeshCube(1, 1, 1);
var ground = Raylib.GenMeshPlane(200, 200, 1, 1);
var camera = new Camera3D(new Vector3(0, 1.7f, 8), new Vector3(0, 1.2f, -10), Vector3.UnitY, 65, CameraProjection.Perspective);

// The ground fills the lower half, the sky is the clear colour, the rest are cubes in rows ahead.
var transforms = new Matrix4x4[meshes - 1];
int perRow = 10;
for (int i = 0; i < transforms.Length; i++)
{
    float x = (i % perRow - perRow / 2f) * 1.6f, z = -(i / perRow) * 2.5f;
    transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0.5f, z));
}

var times = new double[frames];
TimeSpan cpuStart = default;
var clock = Stopwatch.StartNew();
double last = 0;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(135, 184, 235, 255));
    Raylib.BeginMode3D(camera);
    unsafe
    {
        material.Maps[0].Color = new Color(110, 160, 80, 255);
        Raylib.DrawMesh(ground, material, Matrix4x4.Identity);
        material.Maps[0].Color = new Color(200, 170, 130, 255);
    }
    foreach (var t in transforms) Raylib.DrawMesh(cube, material, t);
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    if (f == 29) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
    double now = clock.Elapsed.TotalMilliseconds;
    times[f] = now - last;
    last = now;
}
// The first frames warm up the driver; they are left out.
double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / (frames - 30);
var kept = times[30..];
Array.Sort(kept);
double mean = kept.Average();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"bare loop {width}x{height}, {meshes} meshes{(triangles > 0 ? $" of about {2 * detail * detail} triangles" : "")}: {1000 / mean:F1} fps, frame p50 {kept[kept.Length / 2]:F2} ms, p99 {kept[(int)(kept.Length * 0.99)]:F2} ms, cpu {cpu:F2} ms per frame"));
Raylib.UnloadMesh(cube);
Raylib.UnloadMesh(ground);
Raylib.UnloadShader(shader);
Raylib.CloseWindow();
