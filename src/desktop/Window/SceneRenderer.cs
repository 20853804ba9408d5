using System.Numerics;
using Raylib_cs;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;
using PColor = ShootingRange.Platform.Color;
using Mesh = ShootingRange.Platform.Meshes.Mesh;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// Draws the scene graph in 3D: scenery under a <see cref="StaticBatch"/> merged into one mesh per
/// texture when a scene arrives, everything else one draw call per renderer, soft shadows under
/// moving things when the quality level asks for them.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly ProceduralTextures _textures;
    private readonly GpuMeshes _meshes;
    private readonly Material[] _materials;
    private readonly List<Batch> _batches = new();
    private readonly HashSet<MeshRenderer> _batched = new(ReferenceEqualityComparer.Instance);
    private readonly List<Shadow> _shadows = new();
    private long _batchedFor = -1;
    private Host? _host;

    private readonly record struct Batch(Raylib_cs.Mesh Gpu, ProceduralTexture Texture, bool Unlit);
    private readonly record struct Shadow(Vector3 Point, float Radius);

    public SceneRenderer(LitShader shader, ProceduralTextures textures, GpuMeshes meshes)
    {
        _shader = shader;
        _textures = textures;
        _meshes = meshes;
        var kinds = Enum.GetValues<ProceduralTexture>();
        _materials = new Material[kinds.Length];
        foreach (var k in kinds)
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader.Shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[k];
            _materials[(int)k] = m;
        }
    }

    /// <summary>Soft shadows drawn in the last frame.</summary>
    public int ShadowCount { get; private set; }

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Call when a new scene has swapped in, so its scenery is merged afresh.</summary>
    public void SceneChanged() => _batchedFor = -1;

    public void Draw(Host host, Camera? camera, int width, int height)
    {
        _host = host;
        DrawCalls = 0;
        var lighting = FindLighting(host);
        var sky = lighting?.Sky ?? new PColor(0.53f, 0.72f, 0.92f);
        Raylib.ClearBackground(ToRaylib(sky));
        if (camera is null) return;
        if (_batchedFor < 0) BuildBatches(host);

        var t = camera.Transform;
        var eye = t.Position;
        var cam = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(cam);

        var q = host.Quality;
        float fogScale = q.FogScale;
        var fogRange = lighting is null ? new Vector2(60, 220) : new Vector2(lighting.FogStart * fogScale, lighting.FogEnd * fogScale);
        _shader.SetScene(
            Vector3.Normalize(lighting?.SunDirection ?? new Vector3(-0.4f, -1, -0.3f)),
            Rgb(lighting?.SunColor ?? new PColor(1, 0.95f, 0.85f)),
            Rgb(lighting?.Ambient ?? new PColor(0.38f, 0.42f, 0.5f)),
            Rgb(sky),
            Rgb(lighting?.FogColor ?? sky),
            fogRange,
            eye);

        _shader.SetWorldUv(true);
        _shader.SetUnlit(false);
        bool unlit = false;
        foreach (var b in _batches)
        {
            if (b.Unlit != unlit) _shader.SetUnlit(unlit = b.Unlit);
            var mat = _materials[(int)b.Texture];
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            Raylib.DrawMesh(b.Gpu, mat, Matrix4x4.Identity);
            DrawCalls++;
        }
        _shader.SetWorldUv(false);
        _shadows.Clear();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i], Matrix4x4.Identity, q.Shadows);
        _shader.SetUnlit(false);
        ShadowCount = _shadows.Count;
        if (_shadows.Count > 0) DrawShadows();
        Raylib.EndMode3D();
    }

    private void DrawTree(SceneObject o, Matrix4x4 parentWorld, bool shadows)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var world = o.Transform.LocalMatrix * parentWorld;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Animator { Enabled: true } anim) world = anim.Pose * world;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer { Enabled: true, Mesh: { } mesh } r || _batched.Contains(r)) continue;
            var model = SizeMatrix(r, mesh) * world;
            var mat = _materials[(int)r.Texture];
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.Color);
            if (r.Unlit) _shader.SetUnlit(true);
            Raylib.DrawMesh(_meshes.Get(mesh), mat, Matrix4x4.Transpose(model));
            if (r.Unlit) _shader.SetUnlit(false);
            DrawCalls++;
            if (shadows && r.CastShadow && _shadows.Count < 256 && IsMoving(o)) AddShadow(o, model, mesh);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i).Owner, world, shadows);
    }

    private static bool IsMoving(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x.GetComponent<RigidBody>() is { IsKinematic: false } || x.GetComponent<Animator>() is not null) return true;
        return false;
    }

    private void AddShadow(SceneObject o, Matrix4x4 model, Mesh mesh)
    {
        var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, model);
        var extent = Vector3.TransformNormal(mesh.BoundsMax - mesh.BoundsMin, model);
        float radius = MathF.Min(1.8f, 0.8f * MathF.Max(MathF.Abs(extent.X), MathF.Abs(extent.Z)) + 0.08f);
        if (radius < 0.03f) return;
        if (_host!.Physics.Raycast(center, -Vector3.UnitY, 30, out var hit, ignore: o) && hit.Collider.AttachedBody is null)
        {
            float fade = Math.Clamp(1 - (center.Y - hit.Point.Y) / 8f, 0.15f, 1f);
            _shadows.Add(new Shadow(hit.Point + new Vector3(0, 0.015f, 0), radius * (0.7f + 0.3f * fade)));
        }
    }

    private void DrawShadows()
    {
        // One immediate-mode batch for every shadow: a dark disc fading to nothing at its rim,
        // drawn two-sided since it is flat.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        const int segments = 16;
        Rlgl.Begin(4);
        foreach (var s in _shadows)
        {
            for (int k = 0; k < segments; k++)
            {
                float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
                Rlgl.Color4ub(0, 0, 0, 150);
                Rlgl.Vertex3f(s.Point.X, s.Point.Y, s.Point.Z);
                Rlgl.Color4ub(0, 0, 0, 0);
                Rlgl.Vertex3f(s.Point.X + MathF.Cos(a0) * s.Radius, s.Point.Y, s.Point.Z + MathF.Sin(a0) * s.Radius);
                Rlgl.Vertex3f(s.Point.X + MathF.Cos(a1) * s.Radius, s.Point.Y, s.Point.Z + MathF.Sin(a1) * s.Radius);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static Matrix4x4 SizeMatrix(MeshRenderer r, Mesh mesh)
    {
        if (r.Size == Vector3.Zero) return Matrix4x4.Identity;
        var native = mesh.BoundsMax - mesh.BoundsMin;
        return Matrix4x4.CreateScale(
            native.X > 1e-6f ? r.Size.X / native.X : 1,
            native.Y > 1e-6f ? r.Size.Y / native.Y : 1,
            native.Z > 1e-6f ? r.Size.Z / native.Z : 1);
    }

    /// <summary>Merges the scenery under every static batch, per texture and light mode, into GPU meshes.</summary>
    private void BuildBatches(Host host)
    {
        foreach (var b in _batches) _meshes.Free(b.Gpu);
        _batches.Clear();
        _batched.Clear();
        _batchedFor = host.Time.Frame;
        var builders = new Dictionary<(ProceduralTexture, bool), List<MeshBuilder>>();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], Matrix4x4.Identity, false, builders);
        // Everything the scene may show, hidden parts included (the guns not yet in hand), goes to the GPU now.
        for (int i = 0; i < roots.Count; i++) Upload(roots[i]);
        foreach (var ((texture, unlit), list) in builders)
            foreach (var builder in list)
                _batches.Add(new Batch(_meshes.UploadOwned(builder.Build("static batch")), texture, unlit));
    }

    private void Collect(SceneObject o, Matrix4x4 parentWorld, bool inBatch, Dictionary<(ProceduralTexture, bool), List<MeshBuilder>> builders)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var world = o.Transform.LocalMatrix * parentWorld;
        inBatch |= o.GetComponent<StaticBatch>() is { Enabled: true };
        if (inBatch)
        {
            foreach (var c in o.Components)
            {
                if (c is not MeshRenderer { Enabled: true, Mesh: { } mesh } r) continue;
                var key = (r.Texture, r.Unlit);
                if (!builders.TryGetValue(key, out var list)) builders[key] = list = new List<MeshBuilder> { new() };
                // A merged mesh still has 16-bit indices: start another when this one would overflow.
                if (list[^1].VertexCount + mesh.VertexCount > Mesh.MaxVertices) list.Add(new MeshBuilder());
                var tint = r.Color;
                int k = 0;
                list[^1].Append(mesh, SizeMatrix(r, mesh) * world, (_, _) => Multiply(mesh.Colors[k++], tint));
                _batched.Add(r);
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Owner, world, inBatch, builders);
    }

    private void Upload(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is MeshRenderer { Mesh: { } mesh } r && !_batched.Contains(r)) _meshes.Get(mesh);
        for (int i = 0; i < o.Transform.ChildCount; i++) Upload(o.Transform.GetChild(i).Owner);
    }

    private static PColor Multiply(PColor a, PColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static SceneLighting? FindLighting(Host host)
    {
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf && roots[i].GetComponent<SceneLighting>() is { } l) return l;
        return null;
    }

    public static Raylib_cs.Color ToRaylib(PColor c) =>
        new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var b in _batches) _meshes.Free(b.Gpu);
        _batches.Clear();
    }
}
