using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Dev;

/// <summary>
/// A developer scene's load: rows of props that all shatter at once into pieces flung by the physics,
/// lie there a while, and come back whole to shatter again, for measuring the worst moment of a level.
/// Everything is made when the scene starts; nothing is made while it cycles.
/// </summary>
public sealed class ShatterStress : Component
{
    public int props = 60;
    public int piecesPerProp = 6;

    /// <summary>Seconds the props stand whole, then lie shattered.</summary>
    public float whole = 0.5f;
    public float shattered = 3f;

    private static readonly (string Mesh, Color Color, ProceduralTexture Texture, Vector3 Size)[] Kinds =
    [
        ("bottle", new Color(0.35f, 0.62f, 0.38f), ProceduralTexture.None, new Vector3(0.12f, 0.4f, 0.12f)),
        ("crate", new Color(0.72f, 0.55f, 0.33f), ProceduralTexture.Wood, new Vector3(0.5f, 0.5f, 0.5f)),
        ("plate", new Color(0.93f, 0.92f, 0.88f), ProceduralTexture.None, new Vector3(0.3f, 0.04f, 0.3f)),
    ];

    private SceneObject[] _props = [];
    private SceneObject[] _pieces = [];
    private RigidBody[] _bodies = [];
    private float _clock;
    private bool _broken;

    protected override void OnStart()
    {
        _props = new SceneObject[props];
        _pieces = new SceneObject[props * piecesPerProp];
        _bodies = new RigidBody[_pieces.Length];
        int perRow = 10;
        for (int i = 0; i < props; i++)
        {
            var kind = Kinds[i % Kinds.Length];
            var prop = Host.CreateObject($"Prop {i + 1}", Transform);
            prop.Transform.Position = Transform.Position + new Vector3((i % perRow - (perRow - 1) / 2f) * 1.1f, kind.Size.Y / 2 + 0.01f, -(i / perRow) * 1.4f);
            var r = prop.AddComponent<MeshRenderer>();
            r.Mesh = MeshLibrary.Get(kind.Mesh);
            r.Size = kind.Size;
            r.Color = kind.Color;
            r.Texture = kind.Texture;
            prop.AddComponent<BoxCollider>().Size = kind.Size;
            _props[i] = prop;
            for (int k = 0; k < piecesPerProp; k++)
            {
                var piece = Host.CreateObject($"Piece {i + 1}.{k + 1}", Transform);
                var pr = piece.AddComponent<MeshRenderer>();
                pr.Mesh = MeshLibrary.Get($"chunk-{k % 6}");
                pr.Color = kind.Color;
                pr.Texture = kind.Texture;
                // A box round the piece, as the game's own props' pieces have: far cheaper to step than a hull.
                var c = piece.AddComponent<BoxCollider>();
                c.Size = pr.Mesh.BoundsSize;
                c.Center = pr.Mesh.BoundsCenter;
                var body = piece.AddComponent<RigidBody>();
                body.Mass = 0.2f;
                // Tumbling on the ground spends a piece's spin, so a pile settles in a couple of seconds.
                body.AngularDamping = 3;
                piece.SetActive(false);
                _pieces[i * piecesPerProp + k] = piece;
                _bodies[i * piecesPerProp + k] = body;
            }
        }
    }

    protected override void OnUpdate()
    {
        _clock += Time.DeltaTime;
        if (!_broken && _clock >= whole) Shatter();
        else if (_broken && _clock >= shattered) Mend();
    }

    private void Shatter()
    {
        _broken = true;
        _clock = 0;
        for (int i = 0; i < _props.Length; i++)
        {
            var at = _props[i].Transform.Position;
            _props[i].SetActive(false);
            for (int k = 0; k < piecesPerProp; k++)
            {
                int n = i * piecesPerProp + k;
                var offset = PieceOffset(k, Random.Range(0f, 0.3f));
                _pieces[n].Transform.Position = at + offset;
                _pieces[n].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Random.Range(0f, MathF.Tau), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
                _pieces[n].SetActive(true);
                var fling = Vector3.Normalize(offset + new Vector3(0, 0.1f, 0)) * Random.Range(1f, 2.5f);
                _bodies[n].Velocity = fling + new Vector3(0, Random.Range(0.5f, 1.5f), 0);
                _bodies[n].AngularVelocity = new Vector3(Random.Range(-8f, 8f), Random.Range(-8f, 8f), Random.Range(-8f, 8f));
            }
        }
    }

    private void Mend()
    {
        _broken = false;
        _clock = 0;
        for (int i = 0; i < _pieces.Length; i++) _pieces[i].SetActive(false);
        for (int i = 0; i < _props.Length; i++) _props[i].SetActive(true);
    }

    /// <summary>Where a prop's k-th piece starts: round the middle and up in two rings, apart from the others, as the pieces of a whole would lie.</summary>
    private static Vector3 PieceOffset(int k, float jitter)
    {
        float angle = k * MathF.Tau / 3 + (k >= 3 ? MathF.PI / 3 : 0) + jitter;
        return new Vector3(0.11f * MathF.Cos(angle), k >= 3 ? 0.2f : 0.05f, 0.11f * MathF.Sin(angle));
    }
}
