using System.Numerics;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// One gun of the weapon set: owned flag, magazine and reserve, trigger mode and rate, spread, recoil,
/// reload, and the shot itself (a ray that marks what it hits, plus a fast shot object for trigger scoring).
/// </summary>
public sealed class Weapon : Component
{
    /// <summary>The first live weapon created (kept until it is destroyed).</summary>
    public static Weapon? Instance;

    public string DisplayName = "";

    /// <summary>The colour the name is shown in (the finish's).</summary>
    public Color NameColor = Color.White;
    public int GunNumber;
    /// <summary>The model, as the game's gun table names it; the game builds its look and picks its shot.</summary>
    public string Model = "";
    public Rarity Rarity;
    public bool Owned;
    public FireMode Mode = FireMode.Semi;
    public float RoundsPerMinute = 400;
    public float Damage = 30;
    public int MagazineSize = 8;

    /// <summary>Rounds in the magazine now.</summary>
    public int Magazine = 8;

    /// <summary>Spare rounds carried.</summary>
    public int Reserve = 24;

    public float Spread = 1;
    public float Recoil = 2;
    public float ReloadSeconds = 1.5f;
    public int Pellets = 1;
    public bool Scoped;
    public float Range = 300;
    public float ShotSpeed = 300;
    public AudioClip? FireSound;
    public AudioClip? ReloadSound;

    /// <summary>Pitch of this gun's sounds: models that share a clip still sound like themselves.</summary>
    public float SoundPitch = 1;

    /// <summary>The shot object to fly along each ray (a body, a trigger, and room for scoring); a plain one when none is set.</summary>
    public Template? ShotTemplate;

    /// <summary>Shots fired by this weapon; never reset while it exists.</summary>
    public int ShotsFired;

    private double _nextShot;
    private readonly ShotPool _shots = new();
    private Sequence? _reload;
    private double _reloadStart;
    private SceneObject? _flash;
    private Vector3 _flashScale;
    private double _flashStart = double.NegativeInfinity;
    private float _flashSize;
    // The flash's size and light are for show: their own random numbers, so the play's stay as they were.
    private readonly System.Random _look = new(11);

    /// <summary>Real seconds a muzzle flash shows.</summary>
    public const float FlashSeconds = 0.05f;

    /// <summary>How the model answers a shot, from the gun's table values.</summary>
    public GunFeel Feel { get; private set; }

    /// <summary>The part of the view model that runs back with each shot (a pistol's slide), if it has one.</summary>
    public SceneObject? Slide { get; internal set; }

    /// <summary>How far through its reload the gun is, 0 to 1; −1 when it is not reloading.</summary>
    public float ReloadProgress => IsReloading && ReloadSeconds > 0 ? (float)Math.Clamp((Time.GameTime - _reloadStart) / ReloadSeconds, 0, 1) : -1;

    public bool IsMelee => Mode == FireMode.Melee;

    public bool IsReloading => _reload is { Finished: false };

    /// <summary>The muzzle flash object of the view model, if it has one.</summary>
    public SceneObject? MuzzleFlash
    {
        get => _flash;
        internal set
        {
            _flash = value;
            if (value is not null) _flashScale = value.Transform.LocalScale;
        }
    }

    protected override void OnCreate()
    {
        ClassInstance.Keep(ref Instance, this);
        // A gun set up before it joined a scene takes its sounds from the host it joined.
        if (Model.Length > 0 && FireSound is null) PickSounds();
    }

    /// <summary>The model name of the knife, which fills the slots no gun uses.</summary>
    public const string KnifeModel = "Knife";

    /// <summary>The knife's settings: a blade fills the slots no gun uses (slot 0 of the weapon order).</summary>
    public static readonly GunStats KnifeStats = new(FireMode.Melee, 120, 50, 0, 0, 0, 0, 0, 0, false);

    /// <summary>Takes every setting of a gun of the gun list and fills it with rounds.</summary>
    public void Configure(GunSpec gun)
    {
        GunNumber = gun.Number;
        Configure(gun.Model, gun.Finish, gun.Stats);
        DisplayName = gun.Name;
        NameColor = gun.Color;
    }

    /// <summary>Makes this weapon the knife.</summary>
    public void ConfigureKnife()
    {
        GunNumber = 0;
        Configure(KnifeModel, Rarity.Common, KnifeStats);
        DisplayName = "Knife";
        NameColor = Color.White;
    }

    private void Configure(string model, Rarity rarity, GunStats s)
    {
        Model = model;
        Rarity = rarity;
        Mode = s.Mode;
        RoundsPerMinute = s.RoundsPerMinute;
        Damage = s.Damage;
        MagazineSize = s.MagazineSize;
        Magazine = s.MagazineSize;
        Reserve = s.Reserve;
        Spread = s.Spread;
        Recoil = s.Recoil;
        ReloadSeconds = s.ReloadSeconds;
        Pellets = s.Pellets;
        Scoped = s.Scoped;
        Feel = GunFeel.Of(Mode, Recoil, Pellets, Scoped);
        if (Owner is { Host: not null }) PickSounds();
        else FireSound = ReloadSound = null;
    }

    // The shot and reload of the model, from this host's kit content.
    private void PickSounds()
    {
        (FireSound, SoundPitch) = KitContent.Of(Host).Shot(Model);
        ReloadSound = KitContent.Of(Host).Sound(KitSound.Reload);
    }

    /// <summary>Seconds between shots.</summary>
    public float Interval => RoundsPerMinute > 0 ? 60f / RoundsPerMinute : 0.5f;

    public bool CanFire => !IsMelee && Time.GameTime >= _nextShot;

    /// <summary>
    /// Pulls the trigger once: with rounds in the magazine a shot is fired along the aim; an empty magazine
    /// clicks and starts a reload if rounds are in reserve. Returns whether a shot was fired.
    /// </summary>
    public bool Fire(Vector3 origin, Vector3 direction, SceneObject? shooter, Action<float>? recoil = null)
    {
        if (IsMelee) return false;
        if (Magazine <= 0)
        {
            // An empty magazine reloads on the trigger at once, even within the last shot's interval: a slow
            // bolt gun's pull after its last round (or after a paid video, which stops game time) is not lost.
            if (Reserve > 0 && !IsReloading) Reload();
            if (Time.GameTime < _nextShot) return false;
            _nextShot = Time.GameTime + 0.25;
            Host.Audio.Play(KitContent.Of(Host).Sound(KitSound.DryFire));
            return false;
        }
        if (Time.GameTime < _nextShot) return false;
        _nextShot = Time.GameTime + Interval;
        // The shot is decided: its sound, then the single-shot routine.
        if (FireSound is not null) Host.Audio.Play(FireSound, 1, SoundPitch * (0.96f + Random.Range(0f, 0.08f)));
        SingleShot(origin, direction, shooter);
        recoil?.Invoke(Recoil);
        return true;
    }

    private void SingleShot(Vector3 origin, Vector3 direction, SceneObject? shooter)
    {
        Host.Services.Find<IShotHook>()?.OnShot(this);
        if (_reload is { Finished: false })
        {
            _reload.Stop();
            _reload = null;
        }
        if (MuzzleFlash is not null && Host.Quality.Effects) Flash();
        Magazine--;
        int rays = Math.Max(1, Pellets);
        for (int i = 0; i < rays; i++) Ray(origin, Scatter(direction), shooter);
        if (Magazine == 0 && Reserve > 0) Invoke(nameof(Reload), 0.25f);
    }

    private Vector3 Scatter(Vector3 direction)
    {
        var dir = Vector3.Normalize(direction);
        if (Spread <= 0) return dir;
        float tilt = Random.Range(0f, Spread) * MathF.PI / 180f;
        float around = Random.Range(0f, MathF.Tau);
        var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(side, dir);
        return Vector3.Normalize(dir * MathF.Cos(tilt) + (side * MathF.Cos(around) + up * MathF.Sin(around)) * MathF.Sin(tilt));
    }

    private void Ray(Vector3 origin, Vector3 dir, SceneObject? shooter)
    {
        float length = Range;
        if (Host.Physics.Raycast(origin, dir, Range, out var hit, ignore: shooter))
        {
            length = hit.Distance;
            BulletMarks.Place(Host, hit);
            ShotImpacts.Raise(Host, hit, dir);
            hit.Object.GetComponentInParent<Explosive>()?.ApplyDamage(Damage);
            if (hit.Collider.AttachedBody is { IsKinematic: false } body && body.UseGravity) body.AddForce(dir * Damage * 3);
        }
        SpawnShot(origin, dir, length);
    }

    private void SpawnShot(Vector3 origin, Vector3 dir, float length)
    {
        var start = origin + dir * 0.3f;
        var rotation = Transform.LookRotation(dir, Vector3.UnitY);
        // A shot whose time is up flies again: steady fire builds no new objects.
        var entry = _shots.TakeFree(Host, start, rotation);
        if (entry is null)
        {
            SceneObject shot;
            if (ShotTemplate is not null) shot = Host.Spawn(ShotTemplate, start, rotation);
            else
            {
                shot = Host.CreateObject("Shot");
                shot.Transform.Position = start;
                shot.Transform.Rotation = rotation;
                shot.AddComponent(new SphereCollider { Radius = 0.03f, IsTrigger = true });
                shot.AddComponent(new RigidBody { UseGravity = false, Continuous = true, Mass = 0.02f });
                shot.AddComponent(new ShotLife { Seconds = 1.5f });
            }
            // Only a shot that ends by its own time can be kept for another flight.
            if (shot.GetComponent<ShotLife>() is not { } life)
            {
                SetFlight(shot.GetComponent<RigidBody>(), dir);
                return;
            }
            entry = ShotPool.Adopt(shot);
            entry.Life = life;
        }
        entry.Life!.Fly(_shots, entry);
        SetFlight(entry.Body, dir);
    }

    private void SetFlight(RigidBody? rb, Vector3 dir)
    {
        if (rb is not null) rb.Velocity = dir * ShotSpeed;
    }

    // A star of flame for a few frames, turned at random, and a flash of light on what is near the muzzle.
    private void Flash()
    {
        var flash = MuzzleFlash!;
        flash.SetActive(true);
        flash.Transform.LocalEulerAngles = new Vector3(0, 0, Random.Range(0f, 360f));
        _flashStart = Time.RealTime;
        _flashSize = Feel.FlashSize * (0.85f + 0.3f * (float)_look.NextDouble());
        flash.Transform.LocalScale = _flashScale * _flashSize;
        var at = flash.Transform.Position + (Owner.Transform.Parent?.Forward ?? Vector3.Zero) * 0.25f;
        float light = 3f + 1.5f * Feel.FlashSize;
        Host.Flashes.Add(at, new Color(1f, 0.78f, 0.45f), light * (0.9f + 0.2f * (float)_look.NextDouble()), 6f + 2f * Feel.FlashSize, FlashSeconds + 0.01f);
    }

    protected override void OnUpdate()
    {
        var flash = _flash;
        if (flash is null || !flash.ActiveSelf || flash.IsDestroyed) return;
        float t = (float)((Time.RealTime - _flashStart) / FlashSeconds);
        if (t >= 1) flash.SetActive(false);
        // It burns out shrinking.
        else flash.Transform.LocalScale = _flashScale * (_flashSize * (1 - 0.55f * t));
    }

    /// <summary>Starts a reload when there is room in the magazine and rounds in reserve.</summary>
    public void Reload()
    {
        if (IsMelee || IsReloading || Magazine >= MagazineSize || Reserve <= 0) return;
        _reloadStart = Time.GameTime;
        _reload = StartSequence(Reloading());
    }

    private IEnumerator<Wait> Reloading()
    {
        if (ReloadSound is not null) Host.Audio.Play(ReloadSound, 1, SoundPitch);
        yield return Wait.ForSeconds(ReloadSeconds);
        int move = Math.Min(MagazineSize - Magazine, Reserve);
        Magazine += move;
        Reserve -= move;
    }

    /// <summary>Drops a reload under way (switching away from the gun).</summary>
    public void CancelReload()
    {
        _reload?.Stop();
        _reload = null;
    }

    public override string ToString() => DisplayName;
}
