using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Store;

/// <summary>
/// How each gun model looks and sounds: first-person models put together from the game's gun part
/// meshes in the finish's colours, and the shot each fires.
/// </summary>
public static class GunModels
{
    // The parts carry their own colours (steel, wood, glass); these tints lighten or warm them.
    private static readonly Color Metal = new(1.6f, 1.6f, 1.7f);
    private static readonly Color DarkMetal = new(1.2f, 1.2f, 1.25f);
    private static readonly Color Wood = new(1.1f, 1.05f, 1f);

    private readonly record struct Layout(Vector3 Body, float BarrelLength, float BarrelWidth, bool Stock, bool WoodStock, Vector3 Magazine, bool Scope);

    private static Layout LayoutOf(GunType type) => type switch
    {
        GunType.M1911 => new(new(0.55f, 0.85f, 1.5f), 0.5f, 0.3f, false, false, Vector3.Zero, false),
        GunType.ShotGun => new(new(0.6f, 0.7f, 2.0f), 4.2f, 0.45f, true, true, Vector3.Zero, false),
        GunType.Kar98 => new(new(0.55f, 0.6f, 2.4f), 4.6f, 0.3f, true, true, Vector3.Zero, false),
        GunType.M4 => new(new(0.6f, 0.75f, 2.6f), 2.6f, 0.32f, true, false, new(0.55f, 0.9f, 0.7f), false),
        GunType.Ak47 => new(new(0.6f, 0.75f, 2.6f), 2.8f, 0.32f, true, true, new(0.6f, 1.1f, 0.8f), false),
        GunType.Ak47Scoped => new(new(0.6f, 0.75f, 2.6f), 2.8f, 0.32f, true, true, new(0.6f, 1.1f, 0.8f), true),
        GunType.Mosin => new(new(0.55f, 0.6f, 2.5f), 5.0f, 0.3f, true, true, Vector3.Zero, true),
        GunType.Bren => new(new(0.65f, 0.8f, 2.8f), 3.4f, 0.36f, true, true, new(0.5f, 1.0f, 0.9f), false),
        GunType.MP5 => new(new(0.6f, 0.8f, 2.2f), 1.4f, 0.3f, true, false, new(0.5f, 1.0f, 0.6f), false),
        GunType.Sten => new(new(0.45f, 0.55f, 2.2f), 1.8f, 0.35f, true, false, new(0.45f, 1.1f, 0.5f), false),
        GunType.PPSH => new(new(0.6f, 0.75f, 2.4f), 2.2f, 0.4f, true, true, new(1.3f, 0.9f, 1.3f), false),
        _ => new(Vector3.Zero, 0, 0, false, false, Vector3.Zero, false),
    };

    /// <summary>The model a gun table's name stands for.</summary>
    /// <exception cref="ArgumentException">No model has that name.</exception>
    public static GunType TypeOf(string model) =>
        Enum.TryParse<GunType>(model, ignoreCase: false, out var type) && Enum.IsDefined(type) ? type
            : throw new ArgumentException($"there is no gun model '{model}' (known: {string.Join(", ", Enum.GetNames<GunType>())})", nameof(model));

    /// <summary>A model's shot, and the pitch it is played at.</summary>
    public static (AudioClip Clip, float Pitch) Shot(GunType type)
    {
        string clip = type switch
        {
            GunType.ShotGun => "shot-shotgun",
            GunType.Kar98 or GunType.Mosin => "shot-sniper",
            GunType.M1911 => "shot-pistol",
            GunType.MP5 or GunType.Sten or GunType.PPSH => "shot-smg",
            GunType.Knife => "weapon-switch",
            _ => "shot-rifle",
        };
        float pitch = type switch
        {
            GunType.Kar98 => 1.08f, GunType.Mosin => 0.92f, GunType.M4 => 1.1f, GunType.Ak47 => 0.97f,
            GunType.Ak47Scoped => 0.94f, GunType.Bren => 0.86f, GunType.MP5 => 1.12f, GunType.Sten => 0.95f,
            GunType.PPSH => 1.02f, _ => 1f,
        };
        return (ClipLibrary.Get(clip), pitch);
    }

    /// <summary>
    /// Builds the model of a gun under <paramref name="parent"/>, a better finish painted in its colour
    /// <paramref name="accent"/>; returns its muzzle flash (hidden).
    /// </summary>
    public static SceneObject Build(Host host, GunType type, Rarity rarity, Color accent, Transform parent)
    {
        var root = host.CreateObject("Model", parent);
        root.Transform.LocalScale = new Vector3(0.06f);
        var body = rarity == Rarity.Common ? Metal : Color.Lerp(Metal, new Color(accent.R * 2.2f, accent.G * 2.2f, accent.B * 2.2f), 0.6f);
        if (type == GunType.Knife)
        {
            Part(host, root, "Handle", "box", new(0, 0, 0.6f), new(0.5f, 0.6f, 1.2f), new Color(0.45f, 0.28f, 0.15f));
            Part(host, root, "Blade", "box", new(0, 0.05f, -0.9f), new(0.12f, 0.45f, 1.9f), new Color(0.85f, 0.87f, 0.9f));
            return Muzzle(host, root, new Vector3(0, 0, -1.8f));
        }
        var l = LayoutOf(type);
        Part(host, root, "Body", "gun-body", Vector3.Zero, l.Body, body);
        // A pistol's slide is its own part, so each shot can run it back.
        if (type == GunType.M1911)
            Part(host, root, "Slide", "gun-body", new(0, l.Body.Y * 0.32f, -0.03f), new(l.Body.X * 1.04f, l.Body.Y * 0.42f, l.Body.Z * 1.04f), rarity == Rarity.Common ? DarkMetal : body);
        float front = -l.Body.Z / 2;
        Part(host, root, "Barrel", "gun-barrel", new(0, l.Body.Y * 0.15f, front), new(l.BarrelWidth, l.BarrelWidth, l.BarrelLength), DarkMetal);
        if (l.Stock)
            Part(host, root, "Stock", "gun-stock", new(0, l.Body.Y * 0.25f, -front), new(l.Body.X, l.Body.Y * 1.2f, 2.4f), l.WoodStock ? Wood : DarkMetal);
        if (l.Magazine != Vector3.Zero)
            Part(host, root, "Magazine", "gun-magazine", new(0, -l.Body.Y * 0.5f, front * 0.3f), l.Magazine, rarity == Rarity.Common ? DarkMetal : body);
        if (l.Scope)
            Part(host, root, "Scope", "gun-scope", new(0, l.Body.Y * 0.58f, 0.1f), new(0.9f, 0.9f, 1.6f), rarity == Rarity.Legendary ? body : DarkMetal);
        return Muzzle(host, root, new Vector3(0, l.Body.Y * 0.15f, front - l.BarrelLength));
    }

    private static void Part(Host host, SceneObject root, string name, string mesh, Vector3 at, Vector3 scale, Color tint)
    {
        var o = host.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = Tinted(mesh, tint), Color = Color.White, CastShadow = false });
    }

    private static readonly Dictionary<(string, Color), Mesh> Painted = new();

    /// <summary>
    /// A part with its own colours multiplied by a tint that may brighten them (a material colour only
    /// darkens), made once per part and tint and shared by every gun that uses it.
    /// </summary>
    private static Mesh Tinted(string name, Color tint)
    {
        lock (Painted)
        {
            if (Painted.TryGetValue((name, tint), out var done)) return done;
            var source = MeshLibrary.Get(name);
            var b = new MeshBuilder(source.VertexCount, source.Indices.Length);
            int k = 0;
            b.Append(source, Matrix4x4.Identity, (_, _) =>
            {
                var c = source.Colors[k++];
                return new Color(MathF.Min(1, c.R * tint.R), MathF.Min(1, c.G * tint.G), MathF.Min(1, c.B * tint.B), c.A);
            });
            return Painted[(name, tint)] = b.Build(name + " (tinted)");
        }
    }

    private static SceneObject Muzzle(Host host, SceneObject root, Vector3 at)
    {
        var flash = host.CreateObject("Muzzle flash", root.Transform);
        flash.Transform.LocalPosition = at;
        flash.Transform.LocalScale = new Vector3(4f);
        flash.AddComponent(new MeshRenderer { Mesh = MeshLibrary.Get("muzzle-flash"), Color = new Color(1, 0.85f, 0.45f), Unlit = true, CastShadow = false });
        flash.SetActive(false);
        return flash;
    }
}
