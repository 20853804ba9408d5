using System.Numerics;
using ShootingRange.Game.Play;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Targets;

/// <summary>
/// A bare headless scene for the range's moving targets and props: a level goal with room for many clears,
/// the sound cues, the "Targetsss" parent, and builders for the small objects the tests need.
/// </summary>
internal sealed class TargetScene : IDisposable
{
    public readonly TestHost T = new(prefs: true);
    public readonly levelhandlers? Goal;

    public TargetScene(bool goal = true)
    {
        Host.CreateObject("Targetsss").Tag = "Targetsss";
        var cues = Host.CreateObject("SoundManager");
        var source = cues.AddComponent<AudioSource>();
        var sounds = new List<AudioClip>();
        foreach (var n in new[] { "cue-0", "cue-head", "cue-body", "thrower", "cue-4", "cue-5", "cactus", "defeat", "victory" }) sounds.Add(ClipLibrary.Get(n));
        cues.AddComponent(new SoundManager { audios = source, sounds = sounds });
        if (goal)
        {
            var tracker = new levelhandlers { limit = 60 };
            var g = Host.CreateObject("Goal");
            for (int i = 0; i < 60; i++)
            {
                var group = Host.CreateObject("Group " + i, g.Transform);
                group.SetActive(false);
                tracker.hurdles.Add(group);
            }
            Goal = (levelhandlers)g.AddComponent(tracker);
        }
        T.Frames(1);
    }

    public Host Host => T.Host;

    private ContentFolder? _content;

    /// <summary>A small burst template (a named object with a puff) from a real content folder.</summary>
    public Template Burst(string name = "Burst")
    {
        _content ??= new ContentFolder();
        _content.Write($"templates/{name}.json", "{\"object\": {\"name\": \"" + name + "\", \"components\": [{\"type\": \"Poof\"}]}}");
        return _content.Loader.LoadTemplate($"templates/{name}.json");
    }

    /// <summary>
    /// A prop as the templates build one: renderer, box, body and break sound on the object, its chunks as
    /// hidden children with bodies of their own, and empty children up to the prop's own count.
    /// </summary>
    public T Prop<T>(T prop, int ownChildren = 5, int chunks = 3, Vector3 position = default) where T : ShatteringProp
    {
        var o = Obj(typeof(T).Name, position);
        o.Add(new MeshRenderer { Mesh = MeshLibrary.Get("bottle") });
        o.Add(new BoxCollider { Size = new Vector3(0.1f, 0.3f, 0.1f) });
        o.Add(new RigidBody { UseGravity = false });
        o.Add(new AudioSource { Clip = ClipLibrary.Get("glass-break") });
        for (int i = 0; i < ownChildren; i++)
        {
            var child = Obj(i < chunks ? "Chunk " + i : "Part " + i, position + new Vector3(0.3f * (i + 1), 0, 0), o.Transform);
            child.SetActive(false);
            if (i >= chunks) continue;
            child.Add(new RigidBody { UseGravity = false });
            child.Add(new BoxCollider { Size = new Vector3(0.05f) });
            prop.Chunks.Add(child);
        }
        return o.Add(prop);
    }

    /// <summary>What a kit shot leaves on a prop: one more child.</summary>
    public void Shoot(Component prop) => Shoot(prop.Owner);

    public void Shoot(SceneObject target) => Host.CreateObject("Bullet mark", target.Transform);

    /// <summary>A contact seen from the prop's side, as the physics reports one.</summary>
    public void Touch(Component prop, Vector3 relativeVelocity, int bulletDamage = -1)
    {
        var other = Obj("Other");
        var collider = other.Add(new BoxCollider());
        if (bulletDamage >= 0) other.Add(new BulletDamage { Damage = bulletDamage });
        prop.CallContact(new Contact(prop.GetComponent<Collider>()!, collider, relativeVelocity));
    }

    /// <summary>A bottle group of three hidden bottles.</summary>
    public bottlelogic BottleGroup(string name = "Group")
    {
        var group = Obj(name);
        var bottles = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var b = Obj("Bottle " + i, default, group.Transform);
            b.SetActive(false);
            bottles.Add(b);
        }
        return group.Add(new bottlelogic { bottles = bottles });
    }

    public bool Shattered(Component prop) => !prop.GetComponent<MeshRenderer>()!.Enabled;

    /// <summary>Clears counted since the goal started.</summary>
    public int Clears => Goal!.counter;

    public RecordingAudioBackend Audio => (RecordingAudioBackend)Host.Audio.Backend;

    public SceneObject Obj(string name, Vector3 position = default, Transform? parent = null)
    {
        var o = Host.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A static trigger volume with a tag, as the scenes' markers are.</summary>
    public SceneObject Marker(string tag, Vector3 position, Vector3 size)
    {
        var o = Obj(tag + " marker", position);
        o.Tag = tag;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return o;
    }

    /// <summary>A body that floats where it is put (gravity off) with a box, so markers can find it.</summary>
    public SceneObject Floating(string name, Vector3 position)
    {
        var o = Obj(name, position);
        o.AddComponent(new RigidBody { UseGravity = false });
        o.AddComponent(new BoxCollider { Size = new Vector3(0.4f) });
        return o;
    }

    public void Dispose()
    {
        T.Dispose();
        _content?.Dispose();
    }
}

internal static class SceneObjectAdd
{
    /// <summary>Adds a component built with its settings and hands it back as its own type.</summary>
    public static T Add<T>(this SceneObject o, T component) where T : Component => (T)o.AddComponent(component);
}
