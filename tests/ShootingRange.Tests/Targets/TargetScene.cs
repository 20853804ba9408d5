using System.Numerics;
using ShootingRange.Game.Play;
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

    public void Dispose() => T.Dispose();
}

internal static class SceneObjectAdd
{
    /// <summary>Adds a component built with its settings and hands it back as its own type.</summary>
    public static T Add<T>(this SceneObject o, T component) where T : Component => (T)o.AddComponent(component);
}
