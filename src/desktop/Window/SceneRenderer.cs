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
/// texture when a scene arrives; everything else gathered into groups of one mesh, texture and colour,
/// each group one draw call (an instanced one for many copies), so chunks of a shattered prop cost a
/// call per kind rather than one each. Opaque groups go nearest first so the depth test rejects hidden
/// pixels before they are shaded; see-through ones go last. Soft shadows under moving things when the
/// quality level asks for them, their ground found by a ray only when the thing has moved.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxShadows = 256;
    private const int ShadowSegments = 16;

    private readonly LitShader _shader;
    private readonly ProceduralTextures _textures;
    private readonly GpuMeshes _meshes;
    // By program (per-pixel, instanced) and texture; see MaterialFor.
    private readonly Material[] _materials;
    private readonly int _textureKinds;
    private TextureFiltering _filtering = (TextureFiltering)(-1);
    private bool _perPixel;
    // A flash shines this frame: draws go through the programs that add it.
    private bool _flash;
    private readonly Flashes.Shining[] _shining = new Flashes.Shining[Flashes.Capacity];
    private readonly Vector4[] _flashPositions = new Vector4[Flashes.Capacity];
    private readonly Vector3[] _flashLights = new Vector3[Flashes.Capacity];
    private readonly List<Batch> _batches = new();
    private readonly HashSet<MeshRenderer> _batched = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<Group> _opaque = new(), _seeThrough = new();
    private readonly List<Solo> _soloOpaque = new(), _soloSeeThrough = new();
    private readonly Comparison<Group> _nearestFirst = (a, b) => a.Nearest.CompareTo(b.Nearest);
    private readonly Dictionary<Mesh, bool> _meshSeeThrough = new(ReferenceEqualityComparer.Instance);
    private readonly List<Shadow> _shadows = new();
    private readonly Vector2[] _rim = new Vector2[ShadowSegments + 1];
    private long _batchedFor = -1;
    private int _batchStamp;
    private long _frame;
    private Host? _host;
    private Vector3 _eye;
    private Frustum _frustum;
    private float _fieldOfView;
    private int _screenHeight;
    private readonly Dictionary<Mesh, IReadOnlyList<Mesh>> _details = new(ReferenceEqualityComparer.Instance);
    // What the last frame was drawn with, for a census of its triangles taken after it.
    private readonly List<Piece> _sceneryPieces = new();
    private Matrix4x4 _viewProjection;
    private int _drawnWidth, _drawnHeight;
    private bool _drewScene, _drewScenery;

    private readonly record struct Batch(Raylib_cs.Mesh Gpu, ProceduralTexture Texture, bool Unlit, float Size);
    private readonly record struct Shadow(Vector3 Point, float Radius);
    private readonly record struct GroupKey(Mesh Mesh, ProceduralTexture Texture, bool Unlit, uint Color);

    /// <summary>A renderer whose colour keeps changing (a fading flash or marker), drawn on its own.</summary>
    private readonly record struct Solo(Raylib_cs.Mesh Gpu, Mesh Cpu, Matrix4x4 Model, Raylib_cs.Color Color, ProceduralTexture Texture, bool Unlit);

    /// <summary>Everything drawn with one mesh, texture and colour this frame.</summary>
    private sealed class Group(GroupKey key, Raylib_cs.Mesh gpu, Raylib_cs.Color color, bool seeThrough)
    {
        public readonly GroupKey Key = key;
        public readonly Raylib_cs.Mesh Gpu = gpu;
        public readonly Raylib_cs.Color Color = color;
        public readonly bool SeeThrough = seeThrough;
        public Matrix4x4[] Models = new Matrix4x4[4];
        public int Count;
        /// <summary>Renderers of the loaded scene drawn in this group, shown or not yet (pieces of a shatter).</summary>
        public int Planned;
        public float Nearest;
        public long Frame = -1;
    }

    /// <summary>What the renderer remembers about one mesh renderer between frames.</summary>
    private sealed class DrawCache
    {
        public Group? Group;
        public bool Solo;
        public int BatchStamp = -1;
        public bool Batched;
        public bool MoverKnown;
        public RigidBody? Body;
        public bool Animated;
        public Vector3 ShadowFrom;
        public Vector3 Ground;
        public bool OnGround;
        public long ShadowFrame = long.MinValue;
        public Mesh? DetailsOf;
        public IReadOnlyList<Mesh> Details = [];
        public int Detail = -1;
        public int Placings;

        // Moved elsewhere (a recycled mark): its group, batch and mover are looked up again, as for a new one.
        public void Replaced(int placings)
        {
            Placings = placings;
            Group = null;
            Solo = false;
            BatchStamp = -1;
            Batched = false;
            MoverKnown = false;
            Body = null;
            Animated = false;
            OnGround = false;
            ShadowFrame = long.MinValue;
        }
    }

    public SceneRenderer(LitShader shader, ProceduralTextures textures, GpuMeshes meshes)
    {
        _shader = shader;
        _textures = textures;
        _meshes = meshes;
        var kinds = Enum.GetValues<ProceduralTexture>();
        _textureKinds = kinds.Length;
        _materials = new Material[8 * kinds.Length];
        for (int program = 0; program < 8; program++)
            foreach (var k in kinds)
                _materials[program * kinds.Length + (int)k] = MakeMaterial(shader.For((program & 2) != 0, (program & 1) != 0, k != ProceduralTexture.None, (program & 4) != 0), textures[k]);
        for (int k = 0; k <= ShadowSegments; k++)
        {
            float a = k * MathF.Tau / ShadowSegments;
            _rim[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    private static Material MakeMaterial(Shader shader, Texture2D texture)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        return m;
    }

    /// <summary>Parts switched off for measuring.</summary>
    public RenderParts Off { get; set; }

    /// <summary>Soft shadows drawn in the last frame.</summary>
    public int ShadowCount { get; private set; }

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame (scenery, objects; not the shadows' quads).</summary>
    public int Triangles { get; private set; }

    /// <summary>Ground rays cast for shadows in the last frame.</summary>
    public int ShadowRays { get; private set; }

    /// <summary>Call when a new scene has swapped in, so its scenery is merged afresh.</summary>
    public void SceneChanged()
    {
        _batchedFor = -1;
        _details.Clear();
        // The old scene's renderers are gone; their groups would only hold on to them.
        _groups.Clear();
    }

    public void Draw(Host host, Camera? camera, int width, int height)
    {
        _host = host;
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        ShadowRays = 0;
        ParticleCount = 0;
        _drewScene = false;
        var lighting = FindLighting(host);
        var sky = lighting?.Sky ?? new PColor(0.53f, 0.72f, 0.92f);
        Raylib.ClearBackground(ToRaylib(sky));
        if (camera is null) return;
        if (_batchedFor < 0) BuildBatches(host, camera.Transform.Position);

        var t = camera.Transform;
        var eye = _eye = t.Position;
        var cam = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        _viewProjection = Frustum.ViewProjection(eye, t.Forward, t.Up, camera.FieldOfView, height > 0 ? (float)width / height : 1, camera.Near, camera.Far);
        _frustum = new Frustum(_viewProjection);
        _fieldOfView = camera.FieldOfView;
        _screenHeight = height;
        (_drawnWidth, _drawnHeight) = (width, height);
        _drewScene = true;
        _drewScenery = (Off & RenderParts.Scenery) == 0;
        Raylib.BeginMode3D(cam);

        var q = host.Quality;
        _perPixel = q.FineDetail;
        if (q.Textures != _filtering)
        {
            _filtering = q.Textures;
            _textures.SetFiltering(_filtering);
        }
        float fogScale = q.FogScale;
        var fogRange = (Off & RenderParts.Fog) != 0 ? new Vector2(1e6f, 2e6f)
            : lighting is null ? new Vector2(60, 220) : new Vector2(lighting.FogStart * fogScale, lighting.FogEnd * fogScale);
        _shader.SetScene(
            Vector3.Normalize(lighting?.SunDirection ?? new Vector3(-0.4f, -1, -0.3f)),
            Rgb(lighting?.SunColor ?? new PColor(1, 0.95f, 0.85f)),
            Rgb(lighting?.Ambient ?? new PColor(0.38f, 0.42f, 0.5f)),
            Rgb(sky),
            Rgb(lighting?.FogColor ?? sky),
            fogRange,
            eye);
        SetFlashes(host, q);

        _opaque.Clear();
        _seeThrough.Clear();
        _soloOpaque.Clear();
        _soloSeeThrough.Clear();
        _shadows.Clear();
        bool shadows = q.Shadows && (Off & RenderParts.Shadows) == 0;
        if ((Off & RenderParts.Objects) == 0)
        {
            var roots = host.Roots;
            for (int i = 0; i < roots.Count; i++) Gather(roots[i], Matrix4x4.Identity, shadows);
        }
        if ((Off & RenderParts.Sorting) == 0) _opaque.Sort(_nearestFirst);

        _shader.SetWorldUv(false);
        // Opaque surfaces are written without blending: a software rasteriser otherwise reads back and
        // mixes every pixel it shades.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _opaque.Count; i++) DrawGroup(_opaque[i]);
        for (int i = 0; i < _soloOpaque.Count; i++) DrawSolo(_soloOpaque[i]);
        if ((Off & RenderParts.Scenery) == 0)
        {
            _shader.SetWorldUv(true);
            foreach (var b in _batches)
            {
                var mat = MaterialFor(false, b.Unlit, b.Texture);
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
                Raylib.DrawMesh(b.Gpu, mat, Matrix4x4.Identity);
                DrawCalls++;
                Triangles += b.Gpu.TriangleCount;
            }
            _shader.SetWorldUv(false);
        }
        Rlgl.EnableColorBlend();
        ShadowCount = _shadows.Count;
        if (_shadows.Count > 0) DrawShadows();
        for (int i = 0; i < _seeThrough.Count; i++) DrawGroup(_seeThrough[i]);
        for (int i = 0; i < _soloSeeThrough.Count; i++) DrawSolo(_soloSeeThrough[i]);
        if ((Off & (RenderParts.Objects | RenderParts.Particles)) == 0 && host.Particles.Count > 0) DrawParticles(host.Particles.Live, t.Right, t.Up);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Counts the triangles of the last frame drawn: every group, solo draw and scenery piece, each with its
    /// model matrix and the frame's camera (see <see cref="TriangleCensus"/>). Null when no scene was drawn.
    /// Costly over a whole level; taken once, after the frame loop.
    /// </summary>
    public TriangleCensus? Census()
    {
        if (!_drewScene) return null;
        var census = new TriangleCensus(_viewProjection, _eye, _drawnWidth, _drawnHeight);
        foreach (var list in (List<Group>[])[_opaque, _seeThrough])
            foreach (var g in list)
                for (int i = 0; i < g.Count; i++) census.Add(g.Key.Mesh, Matrix4x4.Transpose(g.Models[i]));
        foreach (var list in (List<Solo>[])[_soloOpaque, _soloSeeThrough])
            foreach (var solo in list) census.Add(solo.Cpu, Matrix4x4.Transpose(solo.Model));
        if (_drewScenery)
            foreach (var piece in _sceneryPieces) census.Add(piece.Mesh, piece.Model);
        return census;
    }

    /// <summary>
    /// The scene's short-lived lights for this frame's draws, when the quality level shows effects and
    /// the lighting is on; with none shining the plain programs draw, at no cost.
    /// </summary>
    private void SetFlashes(Host host, QualitySettings q)
    {
        int n = q.Effects && (Off & RenderParts.Lighting) == 0 ? host.Flashes.Gather(_shining) : 0;
        for (int i = 0; i < n; i++)
        {
            _flashPositions[i] = new Vector4(_shining[i].Position, 1 / _shining[i].Radius);
            _flashLights[i] = _shining[i].Light;
        }
        _flash = n > 0;
        if (_flash) _shader.SetFlashes(_flashPositions.AsSpan(0, n), _flashLights.AsSpan(0, n));
    }

    /// <summary>The material of a kind of draw, its program told whether to light it.</summary>
    private Material MaterialFor(bool instanced, bool unlit, ProceduralTexture texture)
    {
        if ((Off & RenderParts.Textures) != 0 || _filtering == TextureFiltering.Off) texture = ProceduralTexture.None;
        _shader.SetUnlit(_perPixel, instanced, texture != ProceduralTexture.None, unlit || (Off & RenderParts.Lighting) != 0, _flash);
        int program = (_flash ? 4 : 0) + (_perPixel ? 2 : 0) + (instanced ? 1 : 0);
        return _materials[program * _textureKinds + (int)texture];
    }

    private void DrawGroup(Group g)
    {
        var texture = g.Key.Texture;
        if (g.Count == 1 || (Off & RenderParts.Instancing) != 0)
        {
            var mat = MaterialFor(false, g.Key.Unlit, texture);
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = g.Color;
            for (int i = 0; i < g.Count; i++)
            {
                Raylib.DrawMesh(g.Gpu, mat, g.Models[i]);
                DrawCalls++;
            }
            Triangles += g.Gpu.TriangleCount * g.Count;
            return;
        }
        var many = MaterialFor(true, g.Key.Unlit, texture);
        many.Maps[(int)MaterialMapIndex.Albedo].Color = g.Color;
        fixed (Matrix4x4* models = g.Models) Raylib.DrawMeshInstanced(g.Gpu, many, models, g.Count);
        DrawCalls++;
        Triangles += g.Gpu.TriangleCount * g.Count;
    }

    private void DrawSolo(in Solo s)
    {
        var mat = MaterialFor(false, s.Unlit, s.Texture);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = s.Color;
        Raylib.DrawMesh(s.Gpu, mat, s.Model);
        DrawCalls++;
        Triangles += s.Gpu.TriangleCount;
    }

    private void Gather(SceneObject o, Matrix4x4 parentWorld, bool shadows)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var world = o.Transform.LocalMatrix * parentWorld;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Animator { Enabled: true } anim) world = anim.Pose * world;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer { Enabled: true, Mesh: { } mesh } r) continue;
            if (r.RenderCache is not DrawCache cache) r.RenderCache = cache = new DrawCache { Placings = r.Placings };
            if (cache.Placings != r.Placings) cache.Replaced(r.Placings);
            if (cache.BatchStamp != _batchStamp)
            {
                cache.BatchStamp = _batchStamp;
                cache.Batched = _batched.Contains(r);
            }
            if (cache.Batched) continue;
            var model = SizeMatrix(r, mesh) * world;
            if (shadows && r.CastShadow && _shadows.Count < MaxShadows && IsMoving(o, cache)) AddShadow(o, model, mesh, cache);
            // Bounds outside the view are not drawn; a shadow on screen may still belong to one.
            var centre = Vector3.Transform(mesh.BoundsCenter, model);
            float radius = 0.5f * mesh.BoundsSize.Length() * LargestScale(model);
            if ((Off & RenderParts.Culling) == 0 && !_frustum.MayContain(centre, radius)) continue;
            var group = GroupOf(r, DetailFor(mesh, cache, radius, Vector3.Distance(centre, _eye)), cache);
            if (cache.Solo)
            {
                var color = ToRaylib(r.Color);
                var solo = new Solo(group.Gpu, group.Key.Mesh, Matrix4x4.Transpose(model), color, r.Texture, r.Unlit);
                (color.A < 255 || group.SeeThrough ? _soloSeeThrough : _soloOpaque).Add(solo);
                continue;
            }
            if (group.Frame != _frame)
            {
                group.Frame = _frame;
                group.Count = 0;
                group.Nearest = float.MaxValue;
                (group.SeeThrough ? _seeThrough : _opaque).Add(group);
            }
            if (group.Count == group.Models.Length) Array.Resize(ref group.Models, group.Count * 2);
            group.Models[group.Count++] = Matrix4x4.Transpose(model);
            float d = Vector3.DistanceSquared(model.Translation, _eye);
            if (d < group.Nearest) group.Nearest = d;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).Owner, world, shadows);
    }

    /// <summary>The version of the mesh to draw for its size on screen; see <see cref="DetailChoice"/>.</summary>
    private Mesh DetailFor(Mesh mesh, DrawCache cache, float radius, float distance)
    {
        if (!ReferenceEquals(cache.DetailsOf, mesh))
        {
            if (!_details.TryGetValue(mesh, out var details)) _details[mesh] = details = MeshLibrary.Details(mesh);
            cache.DetailsOf = mesh;
            cache.Details = details;
            cache.Detail = -1;
        }
        if (cache.Details.Count < 2 || (Off & RenderParts.Detail) != 0) return mesh;
        cache.Detail = DetailChoice.Pick(DetailChoice.PixelsAcross(radius, distance, _fieldOfView, _screenHeight), cache.Detail, cache.Details.Count);
        return cache.Details[cache.Detail];
    }

    private static float LargestScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private Group GroupOf(MeshRenderer r, Mesh mesh, DrawCache cache)
    {
        var color = ToRaylib(r.Color);
        var key = new GroupKey(mesh, r.Texture, r.Unlit, (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24));
        if (cache.Group is { } known)
        {
            if (known.Key == key || cache.Solo) return known;
            // A colour that changes from frame to frame would make a new group each time; such a
            // renderer is drawn on its own from now on (the group still lends it its GPU mesh).
            if (known.Key with { Color = key.Color } == key)
            {
                cache.Solo = true;
                return known;
            }
        }
        if (!_groups.TryGetValue(key, out var group))
        {
            _groups[key] = group = new Group(key, _meshes.Get(mesh), color, color.A < 255 || IsSeeThrough(mesh));
        }
        return cache.Group = group;
    }

    private bool IsSeeThrough(Mesh mesh)
    {
        if (_meshSeeThrough.TryGetValue(mesh, out var known)) return known;
        bool any = false;
        foreach (var c in mesh.Colors) any |= c.A < 0.999f;
        return _meshSeeThrough[mesh] = any;
    }

    /// <summary>Whether the object moves on its own: a free body or an animation on it or above it (looked up once).</summary>
    private static bool IsMoving(SceneObject o, DrawCache cache)
    {
        if (!cache.MoverKnown)
        {
            cache.MoverKnown = true;
            for (var x = o; x is not null; x = x.Parent)
            {
                cache.Body ??= x.GetComponent<RigidBody>();
                cache.Animated |= x.GetComponent<Animator>() is not null;
            }
        }
        return cache.Animated || cache.Body is { IsKinematic: false, IsDestroyed: false };
    }

    private void AddShadow(SceneObject o, Matrix4x4 model, Mesh mesh, DrawCache cache)
    {
        var center = Vector3.Transform(mesh.BoundsCenter, model);
        var extent = Vector3.TransformNormal(mesh.BoundsMax - mesh.BoundsMin, model);
        float radius = MathF.Min(1.8f, 0.8f * MathF.Max(MathF.Abs(extent.X), MathF.Abs(extent.Z)) + 0.08f);
        if (radius < 0.03f) return;
        // The ground under a thing stays put while the thing stays over it: a new ray only once it has
        // moved sideways, sunk below the last ground found, or half a second has passed.
        var moved = center - cache.ShadowFrom;
        if (moved.X * moved.X + moved.Z * moved.Z > 0.0025f || (cache.OnGround && center.Y < cache.Ground.Y) || _frame - cache.ShadowFrame > 30)
        {
            cache.ShadowFrom = center;
            cache.ShadowFrame = _frame;
            ShadowRays++;
            cache.OnGround = _host!.Physics.Raycast(center, -Vector3.UnitY, 30, out var hit, ignore: o) && hit.Collider.AttachedBody is null;
            cache.Ground = hit.Point;
        }
        if (!cache.OnGround) return;
        float fade = Math.Clamp(1 - (center.Y - cache.Ground.Y) / 8f, 0.15f, 1f);
        _shadows.Add(new Shadow(new Vector3(center.X, cache.Ground.Y + 0.015f, center.Z), radius * (0.7f + 0.3f * fade)));
    }

    private void DrawShadows()
    {
        // One immediate-mode batch for every shadow: a dark disc fading to nothing at its rim,
        // drawn two-sided since it is flat.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(4);
        foreach (var s in _shadows)
        {
            for (int k = 0; k < ShadowSegments; k++)
            {
                var a0 = _rim[k] * s.Radius;
                var a1 = _rim[k + 1] * s.Radius;
                Rlgl.Color4ub(0, 0, 0, 150);
                Rlgl.Vertex3f(s.Point.X, s.Point.Y, s.Point.Z);
                Rlgl.Color4ub(0, 0, 0, 0);
                Rlgl.Vertex3f(s.Point.X + a0.X, s.Point.Y, s.Point.Z + a0.Y);
                Rlgl.Vertex3f(s.Point.X + a1.X, s.Point.Y, s.Point.Z + a1.Y);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticleCount { get; private set; }

    /// <summary>
    /// Every particle in one immediate-mode batch (more only past the batch's room), turned to face the camera:
    /// puffs and flashes as soft hexagons fading out at the rim, chips as tumbling flakes, sparks as streaks
    /// along their flight. Drawn last, tested against the depth but not written to it, so they never hide
    /// one another's edges.
    /// </summary>
    private void DrawParticles(ReadOnlySpan<ShootingRange.Platform.Effects.Particle> particles, Vector3 right, Vector3 up)
    {
        ParticleCount = particles.Length;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(4);
        var toEye = Vector3.Cross(right, up);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.Progress;
            // Puffs swell fast and then hang; flakes and sparks change size evenly.
            float grow = p.Shape is ShootingRange.Platform.Effects.ParticleShape.Puff or ShootingRange.Platform.Effects.ParticleShape.Flash ? 1 - (1 - t) * (1 - t) : t;
            float size = p.Size + (p.EndSize - p.Size) * grow;
            var c = p.Color;
            switch (p.Shape)
            {
                case ShootingRange.Platform.Effects.ParticleShape.Puff:
                case ShootingRange.Platform.Effects.ParticleShape.Flash:
                {
                    // A quick swell in, then a long fade: dust that pops out and hangs.
                    float alpha = c.A * MathF.Min(1, t * 12) * (p.Shape == ShootingRange.Platform.Effects.ParticleShape.Flash ? (1 - t) * (1 - t) : 1 - t);
                    Rlgl.CheckRenderBatchLimit(18);
                    Hexagon(p.Position, right * (size * 0.5f), up * (size * 0.5f), c, alpha, p.Spin * 0.5f + t * p.Spin);
                    break;
                }
                case ShootingRange.Platform.Effects.ParticleShape.Chip:
                {
                    float alpha = c.A * MathF.Min(1, (1 - t) * 4);
                    var (sin, cos) = MathF.SinCos(p.Spin * (3 + 14 * p.Age));
                    var a = (right * cos + up * sin) * (size * 0.5f);
                    var b = (up * cos - right * sin) * (size * 0.32f);
                    Rlgl.CheckRenderBatchLimit(6);
                    Quad(p.Position - a - b, p.Position + a - b, p.Position + a + b, p.Position - a + b, c, alpha);
                    break;
                }
                case ShootingRange.Platform.Effects.ParticleShape.Glint:
                {
                    // Catches the light now and then as it turns: its arms pulse from a speck to full length.
                    float twinkle = 0.25f + 0.75f * MathF.Abs(MathF.Sin(p.Spin * 7 + p.Age * (18 + 10 * p.Spin)));
                    float alpha = c.A * (1 - t * t);
                    var across = right * (size * 0.5f * twinkle);
                    var along = up * (size * 0.5f * twinkle);
                    var thinR = right * (size * 0.07f);
                    var thinU = up * (size * 0.07f);
                    Rlgl.CheckRenderBatchLimit(12);
                    Quad(p.Position - across - thinU, p.Position + across - thinU, p.Position + across + thinU, p.Position - across + thinU, c, alpha);
                    Quad(p.Position - along - thinR, p.Position - along + thinR, p.Position + along + thinR, p.Position + along - thinR, c, alpha);
                    break;
                }
                default:
                {
                    // A streak as long as the spark's last hundredth of a second or so, at least its own width.
                    float alpha = c.A * (1 - t);
                    var tail = p.Velocity * 0.018f;
                    if (tail.LengthSquared() < size * size) tail = up * size;
                    var side = Vector3.Cross(tail, toEye);
                    side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * (size * 0.18f) : right * (size * 0.18f);
                    Rlgl.CheckRenderBatchLimit(6);
                    Quad(p.Position - side, p.Position + side, p.Position - tail + side * 0.3f, p.Position - tail - side * 0.3f, c, alpha);
                    break;
                }
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Hexagon(Vector3 centre, Vector3 right, Vector3 up, PColor c, float alpha, float turn)
    {
        byte r = (byte)Math.Clamp(c.R * 255, 0, 255), g = (byte)Math.Clamp(c.G * 255, 0, 255), b = (byte)Math.Clamp(c.B * 255, 0, 255);
        byte a = (byte)Math.Clamp(alpha * 255, 0, 255);
        var (s0, c0) = MathF.SinCos(turn);
        var prev = centre + right * c0 + up * s0;
        for (int k = 1; k <= 6; k++)
        {
            var (s, co) = MathF.SinCos(turn + k * (MathF.Tau / 6));
            var next = centre + right * co + up * s;
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.Vertex3f(centre.X, centre.Y, centre.Z);
            Rlgl.Color4ub(r, g, b, 0);
            Rlgl.Vertex3f(prev.X, prev.Y, prev.Z);
            Rlgl.Vertex3f(next.X, next.Y, next.Z);
            prev = next;
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, PColor colour, float alpha)
    {
        Rlgl.Color4ub((byte)Math.Clamp(colour.R * 255, 0, 255), (byte)Math.Clamp(colour.G * 255, 0, 255), (byte)Math.Clamp(colour.B * 255, 0, 255),
            (byte)Math.Clamp(alpha * 255, 0, 255));
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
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

    /// <summary>One scenery mesh waiting to be merged, and how far its middle is from the eye.</summary>
    private readonly record struct Piece(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 Model, float Distance);

    /// <summary>Merges the scenery under every static batch, per texture and light mode, into GPU meshes.</summary>
    private void BuildBatches(Host host, Vector3 eye)
    {
        foreach (var b in _batches) _meshes.Free(b.Gpu);
        _batches.Clear();
        _batched.Clear();
        _batchedFor = host.Time.Frame;
        _batchStamp++;
        var pieces = _sceneryPieces;
        pieces.Clear();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], Matrix4x4.Identity, false, eye, pieces);
        // The player shoots from one spot, so a merged mesh holds its pieces nearest that spot first: the
        // near walls are drawn before the ones they hide, whose pixels then fail the depth test unshaded.
        pieces.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var builders = new Dictionary<(ProceduralTexture, bool), List<MeshBuilder>>();
        foreach (var (r, mesh, model, _) in pieces)
        {
            var key = (r.Texture, r.Unlit);
            if (!builders.TryGetValue(key, out var list)) builders[key] = list = new List<MeshBuilder> { new() };
            // A merged mesh still has 16-bit indices: start another when this one would overflow.
            if (list[^1].VertexCount + mesh.VertexCount > Mesh.MaxVertices) list.Add(new MeshBuilder());
            var tint = r.Color;
            int k = 0;
            list[^1].Append(mesh, model, (_, _) => Multiply(mesh.Colors[k++], tint));
        }
        // Everything the scene may show, hidden parts included (the guns not yet in hand), goes to the GPU now.
        for (int i = 0; i < roots.Count; i++) Upload(roots[i]);
        // Room for every renderer of a group at once, so the first shatter grows no arrays mid-frame.
        foreach (var group in _groups.Values)
            if (group.Models.Length < group.Planned) group.Models = new Matrix4x4[(int)BitOperations.RoundUpToPowerOf2((uint)group.Planned)];
        foreach (var ((texture, unlit), list) in builders)
            foreach (var builder in list)
            {
                var merged = builder.Build("static batch");
                _batches.Add(new Batch(_meshes.UploadOwned(merged), texture, unlit, merged.BoundsSize.Length()));
            }
        // Smallest first: props and walls stand in front of the wide ground, so the ground's hidden
        // pixels fail the depth test instead of being shaded and then painted over.
        _batches.Sort((a, b) => a.Size.CompareTo(b.Size));
    }

    private void Collect(SceneObject o, Matrix4x4 parentWorld, bool inBatch, Vector3 eye, List<Piece> pieces)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var world = o.Transform.LocalMatrix * parentWorld;
        inBatch |= o.GetComponent<StaticBatch>() is { Enabled: true };
        if (inBatch)
        {
            foreach (var c in o.Components)
            {
                if (c is not MeshRenderer { Enabled: true, Mesh: { } mesh } r) continue;
                var model = SizeMatrix(r, mesh) * world;
                pieces.Add(new Piece(r, mesh, model, Vector3.Distance(Vector3.Transform(mesh.BoundsCenter, model), eye)));
                _batched.Add(r);
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Owner, world, inBatch, eye, pieces);
    }

    private void Upload(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is not MeshRenderer { Mesh: { } mesh } r || _batched.Contains(r)) continue;
            // Its draw cache and groups are made now too, for the hidden ones (pieces, effects) as well, and for
            // every coarser version it may be drawn as once far off.
            if (r.RenderCache is not DrawCache cache) r.RenderCache = cache = new DrawCache();
            cache.BatchStamp = _batchStamp;
            cache.Batched = false;
            foreach (var version in MeshLibrary.Details(mesh))
            {
                _meshes.Get(version);
                GroupOf(r, version, cache).Planned++;
            }
        }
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
