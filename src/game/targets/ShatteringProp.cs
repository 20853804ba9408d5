using System.Numerics;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Game.Targets;

/// <summary>
/// What the bottles, stacks, plates and crates share: a prop that knows it was shot when a bullet mark
/// raises its child count past its own, and shatters by hiding itself and flinging its chunks.
/// </summary>
public abstract class ShatteringProp : Component
{
    public List<SceneObject> Chunks = new();
    public List<SceneObject> HidingObjs = new();
    public int Health = 100;
    public float ExplosionForce = 200;
    public float ChunksRotation = 20;
    public float strength = 5;
    public bool BreakByClick;
    public bool DestroyAftertime = true;
    public float time;
    public SceneObject? FX;
    public bool AutoDestroy = true;
    public float AutoDestTime = 2;
    public bool shooted;

    protected ShatteringProp(float time) => this.time = time;

    /// <summary>How many children the prop has of its own; one more is the first bullet mark.</summary>
    protected virtual int OwnChildren => 5;

    /// <summary>False for a prop that only shots break: no timer, no impacts, no taps.</summary>
    protected virtual bool BreaksOtherwise => true;

    /// <summary>The prop's own work on a shot once it is marked as shot, before it shatters.</summary>
    protected virtual void OnShot() { }

    protected override void OnStart()
    {
        if (!BreaksOtherwise) return;
        if (AutoDestroy) Invoke(nameof(Crushing), AutoDestTime);
        if (GetComponent<AudioSource>() is { } audio) audio.Pitch = Random.Range(0.7f, 1.1f);
        for (int i = 0; i < HidingObjs.Count; i++) HidingObjs[i].SetActive(true);
    }

    protected override void OnUpdate()
    {
        var t = Transform;
        if (t.ChildCount <= OwnChildren || shooted) return;
        BeforeMarked();
        shooted = true;
        t.GetChild(OwnChildren).Owner.SetActive(false);
        OnShot();
        Crushing();
    }

    /// <summary>Work that comes before the prop marks itself as shot (a stack's falling copy).</summary>
    protected virtual void BeforeMarked() { }

    protected override void OnContact(Contact contact)
    {
        if (!BreaksOtherwise) return;
        var other = contact.Other.AttachedBody?.Owner ?? contact.OtherObject;
        if (other.GetComponent<BulletDamage>() is { } bullet)
        {
            // A projectile wears the prop down; however fast it comes, speed alone never breaks it.
            Health -= bullet.Damage;
            if (Health <= 0) Crushing();
        }
        else if (contact.RelativeVelocity.Length() > strength) Crushing();
    }

    protected override void OnTap()
    {
        if (!BreaksOtherwise) return;
        if (!BreakByClick && !Host.Input.GetKeyDown(Key.C)) return;
        Crushing();
        BreakByClick = false;
    }

    /// <summary>Shatters now. No guard: every call repeats every effect and schedules another removal.</summary>
    public void Crushing()
    {
        for (int i = 0; i < HidingObjs.Count; i++) HidingObjs[i].SetActive(false);
        FX?.SetActive(true);
        GetComponent<AudioSource>()?.Play();
        GetComponent<MeshRenderer>()!.Enabled = false;
        GetComponent<Collider>()!.Enabled = false;
        GetComponent<RigidBody>()!.IsKinematic = true;
        for (int i = 0; i < Chunks.Count; i++)
        {
            var chunk = Chunks[i];
            chunk.SetActive(true);
            var body = chunk.GetComponent<RigidBody>()!;
            body.AddRelativeForce(new Vector3(0, 0, -ExplosionForce));
            body.AddRelativeTorque(new Vector3(0, 0, -ChunksRotation * Random.Range(-5f, 5f)));
            body.AddRelativeTorque(new Vector3(-ChunksRotation * Random.Range(-5f, 5f), 0, 0));
        }
        if (DestroyAftertime) Invoke(nameof(DestructObject), time);
    }

    private void DestructObject() => Destroy(Owner);
}
