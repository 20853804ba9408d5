using System.Numerics;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Physics;
using ShootingRange.Platform.UI;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// The first-person player: a capsule body that walks, sprints and jumps (standing still while its body
/// is kinematic), its health and death, the hit marker and the pain overlay. Trigger and contact
/// callbacks of the player's body reach whoever listens to <see cref="TriggerEntered"/> and <see cref="Contacted"/>.
/// </summary>
public sealed class FpsPlayer : Component
{
    /// <summary>The newest player created.</summary>
    public static FpsPlayer? Instance;

    /// <summary>How long the hit marker stays after the last hit, in game seconds.</summary>
    public const float HitMarkerSeconds = 0.3f;

    public float Health = 100;

    /// <summary>Let health fall below zero and stay there instead of settling at 0 after death.</summary>
    public bool ShowHealthBelowZero;

    /// <summary>
    /// The ground the player may walk, as x and z corners; none while they are equal. The scenery
    /// is built to reach past the fog from anywhere inside it, so no edge of the world shows.
    /// </summary>
    public Vector2 AreaMin, AreaMax;

    public float WalkSpeed = 4.5f;
    public float SprintSpeed = 7.5f;
    public float JumpSpeed = 4.8f;

    public Image? HitMarker;
    public AudioClip? HitSound;
    public Image? PainOverlay;
    public Color PainColor = new(0.75f, 0.05f, 0.02f, 0.6f);
    public AudioClip? PainSound;
    public AudioClip? DeathSound;
    public Label? HealthLabel;

    /// <summary>The weapon set whose melee weapon hides the hit marker.</summary>
    public WeaponSet? Weapons;

    private bool _markerShowing;
    private RigidBody? _body;
    private float _shownHealth = float.NaN;

    /// <summary>Game time of the last hit-marker refresh.</summary>
    public double HitTime { get; private set; } = double.NegativeInfinity;

    public bool IsDead { get; private set; }

    public bool Sprinting { get; private set; }

    /// <summary>Movement wanted this frame, x right and y forward, each −1 to 1 (keys or an on-screen stick).</summary>
    public Vector2 MoveInput { get; set; }

    public event Action<Collider>? TriggerEntered;

    public event Action<Contact>? Contacted;

    protected override void OnCreate() => ClassInstance.Replace(ref Instance, this);

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        HitSound ??= KitContent.Of(Host).Sound(KitSound.HitMarker);
        PainSound ??= KitContent.Of(Host).Sound(KitSound.Pain);
        DeathSound ??= KitContent.Of(Host).Sound(KitSound.Death);
        if (HitMarker is not null) HitMarker.Enabled = false;
        if (PainOverlay is not null) PainOverlay.Color = PainOverlay.Color.WithAlpha(0);
    }

    protected override void OnUpdate()
    {
        if (HitMarker is { Enabled: true } && Time.GameTime - HitTime >= HitMarkerSeconds) HitMarker.Enabled = false;
        if (HealthLabel is not null && Health != _shownHealth)
        {
            _shownHealth = Health;
            HealthLabel.Text = "+ " + MathF.Max(0, MathF.Ceiling(Health));
        }
        Move();
    }

    private void Move()
    {
        if (_body is null) return;
        if (IsDead || _body.IsKinematic)
        {
            MoveInput = Vector2.Zero;
            return;
        }
        var input = Host.Input;
        // Under a panel that asks the player something the keys and the pad are the panel's: nobody walks.
        bool answering = Host.Ui.Modal is not null;
        var wish = answering ? Vector2.Zero : MoveInput + input.PadMove;
        // The bound keys walk (W A S D unless the player chose others); the arrow keys always do.
        if (!answering && (input.Held(GameAction.WalkForward) || input.GetKey(Key.Up))) wish.Y += 1;
        if (!answering && (input.Held(GameAction.WalkBack) || input.GetKey(Key.Down))) wish.Y -= 1;
        if (!answering && (input.Held(GameAction.WalkRight) || input.GetKey(Key.Right))) wish.X += 1;
        if (!answering && (input.Held(GameAction.WalkLeft) || input.GetKey(Key.Left))) wish.X -= 1;
        if (wish.LengthSquared() > 1) wish = Vector2.Normalize(wish);
        Sprinting = wish.Y > 0.5f && input.Held(GameAction.Sprint);
        float speed = Sprinting ? SprintSpeed : WalkSpeed;
        var forward = Transform.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        var v = (forward * wish.Y + right * wish.X) * speed;
        var current = _body.Velocity;
        float vy = current.Y;
        // The pad's A jumps unless it is pressing a focused button.
        bool jump = !answering && (input.Pressed(GameAction.Jump) || (input.PadPressed(GameAction.Jump) && !Host.Ui.FocusShown));
        if (jump && Grounded()) vy = JumpSpeed;
        KeepInArea(ref v);
        _body.Velocity = new Vector3(v.X, vy, v.Z);
        MoveInput = Vector2.Zero;
    }

    /// <summary>At the edge of the walk area the step outward is dropped; a player pushed past it is put back.</summary>
    private void KeepInArea(ref Vector3 v)
    {
        if (AreaMin == AreaMax) return;
        var p = Transform.Position;
        float x = Math.Clamp(p.X, AreaMin.X, AreaMax.X), z = Math.Clamp(p.Z, AreaMin.Y, AreaMax.Y);
        if (x != p.X || z != p.Z) Transform.Position = new Vector3(x, p.Y, z);
        if ((x <= AreaMin.X && v.X < 0) || (x >= AreaMax.X && v.X > 0)) v.X = 0;
        if ((z <= AreaMin.Y && v.Z < 0) || (z >= AreaMax.Y && v.Z > 0)) v.Z = 0;
    }

    private bool Grounded() =>
        Host.Physics.Raycast(Transform.Position + new Vector3(0, 0.3f, 0), -Vector3.UnitY, 0.45f, out _, ignore: Owner);

    /// <summary>Part one of the hit-marker refresh: the hit happened now; the marker counts as not yet shown.</summary>
    public void SetHitTime()
    {
        HitTime = Time.GameTime;
        _markerShowing = false;
    }

    /// <summary>Part two: shows the marker and plays the hit sound once, unless a melee weapon is out.</summary>
    public void UpdateHitMarker()
    {
        if (Weapons?.Current is { IsMelee: true }) return;
        if (_markerShowing) return;
        _markerShowing = true;
        if (HitMarker is not null) HitMarker.Enabled = true;
        if (HitSound is not null) Host.Audio.Play(HitSound);
    }

    /// <summary>
    /// Takes damage. When a hit takes health below 1 the death routine runs, once. A hit that arrives
    /// when health is already below 1 does no damage; it settles health at 0 and logs "PlayerDied"
    /// (unless health may show below zero).
    /// </summary>
    public void ApplyDamage(float amount, SceneObject? attacker = null, bool melee = false)
    {
        if (Health < 1)
        {
            if (!ShowHealthBelowZero)
            {
                Health = 0;
                Log.Write("PlayerDied");
            }
            return;
        }
        Health -= amount;
        if (Health < 1) Die();
        else if (PainSound is not null) Host.Audio.Play(PainSound, 0.8f);
    }

    private void Die()
    {
        // The kit's own steps: the death cry, no more movement, no sprint.
        IsDead = true;
        if (DeathSound is not null) Host.Audio.Play(DeathSound);
        MoveInput = Vector2.Zero;
        Sprinting = false;
        if (_body is not null && !_body.IsKinematic) _body.Velocity = new Vector3(0, _body.Velocity.Y, 0);
        // Then the game's.
        Host.Services.Find<IDeathSteps>()?.OnPlayerDied(this);
    }

    /// <summary>Shows the pain overlay with the player's pain colour for the kit's usual length.</summary>
    public void ShowPain()
    {
        if (PainOverlay is null) return;
        PainOverlay.Owner.SetActive(true);
        if (Host.Services.Get<KitOptions>().SoftPainFlash) PainFlash(PainOverlay, PainColor.WithAlpha(Math.Clamp(PainColor.A, 0f, 1f) / 3), 1.5f);
        else PainFlash(PainOverlay, PainColor, 0.75f);
    }

    /// <summary>
    /// Flashes an image: its colour at once, its alpha starting at the colour's (kept to 0..1) and falling
    /// straight to 0 over length / 1.15 seconds of game time. Returns at once; flashes may overlap.
    /// </summary>
    public void PainFlash(Image overlay, Color color, float length)
    {
        float a = Math.Clamp(color.A, 0f, 1f);
        overlay.Color = color.WithAlpha(a);
        StartSequence(Fade(overlay, color, a, length / 1.15f));
    }

    private IEnumerator<Wait> Fade(Image overlay, Color color, float alpha, float seconds)
    {
        double start = Time.GameTime;
        while (true)
        {
            yield return Wait.NextFrame;
            float t = seconds > 0 ? (float)((Time.GameTime - start) / seconds) : 1;
            overlay.Color = color.WithAlpha(alpha * MathF.Max(0, 1 - t));
            if (t >= 1) yield break;
        }
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEntered?.Invoke(other);

    protected override void OnContact(Contact contact) => Contacted?.Invoke(contact);
}
