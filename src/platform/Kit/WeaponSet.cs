using System.Numerics;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Rendering;
using ShootingRange.Platform.UI;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// The player's ordered weapon list (the gun list's slots, each gun at its own) and the gun in hand:
/// selecting a slot lowers the old gun, swaps and raises the new one; the mouse fires and aims, R reloads,
/// number keys and the wheel switch between owned guns. Sits on the camera.
/// </summary>
public sealed class WeaponSet : Component
{
    /// <summary>The weapon order; filled with the whole arsenal when the scene gives none.</summary>
    public List<Weapon> Weapons = new();

    /// <summary>The content table of the guns the arsenal holds.</summary>
    public string GunFile = GunList.DefaultFile;

    /// <summary>The guns of the arsenal: read from <see cref="GunFile"/> unless handed in before the set is created.</summary>
    public GunList? Guns { get; set; }

    /// <summary>Store numbers owned from the start (developer ranges and the training range), and the slot to hold first (−1: none).</summary>
    public List<int> StartOwned = new();
    public int StartSlot = -1;

    public Label? AmmoLabel;
    public Label? WeaponLabel;
    public Image? Crosshair;
    public Image? ScopeOverlay;

    /// <summary>The shot object every gun fires, when the scene gives one (the game puts its scoring on it).</summary>
    public Template? ShotTemplate;

    public float AimFieldOfView = 48;
    public float ScopeFieldOfView = 18;

    /// <summary>Where the gun in hand sits in front of the eye.</summary>
    public Vector3 HoldPosition = new(0.12f, -0.12f, -0.3f);

    private Camera? _camera;
    private CameraLook? _look;
    private float _baseFov;
    private float _lower;
    private float _kick;
    private bool _wasLocked;
    private int _shownMag = -1, _shownReserve = -1;
    private string? _shownName;
    private Sequence? _switching;
    private Action<float>? _onRecoil;
    // The model's answer to the shots: kicked back (metres), flicked up, shaken sideways and rolled (degrees),
    // the climb of a held automatic, the slide's run (0 to 1 over its cycle), a case owed by a worked bolt.
    private float _back, _flick, _sway, _roll, _climb, _slide = 1;
    private double _lastShot = double.NegativeInfinity, _ejectAt = double.PositiveInfinity;
    private Vector3 _slideHome;
    private Weapon? _slideOf;
    private readonly System.Random _shake = new(5);

    /// <summary>The spent cases the guns throw out: the scene's pool, taken when the set starts.</summary>
    public ShellCasings? Casings { get; private set; }

    public int CurrentSlot { get; private set; } = -1;

    public Weapon? Current { get; private set; }

    /// <summary>True while a selection is lowering or raising.</summary>
    public bool Switching => _switching is { Finished: false };

    /// <summary>True while the right button holds the aim (and the scope when the gun has one).</summary>
    public bool Aiming { get; private set; }

    /// <summary>Aims as if the right button were held (demos and tests).</summary>
    public bool ForceAim { get; set; }

    /// <summary>The newest weapon set created: the player's.</summary>
    public static WeaponSet? Instance;

    protected override void OnCreate()
    {
        ClassInstance.Replace(ref Instance, this);
        Guns ??= GunList.Of(Host, GunFile);
        if (Weapons.Count == 0) BuildArsenal(Guns);
    }

    protected override void OnStart()
    {
        _camera = GetComponentInParent<Camera>();
        _look = GetComponentInParent<CameraLook>();
        // The player's field of view and crosshair (the controls page) win over the scene's.
        var controls = Host.Input.Controls;
        _baseFov = controls.FieldOfView;
        if (_camera is not null) _camera.FieldOfView = _baseFov;
        if (Crosshair is not null)
        {
            Crosshair.Color = PlayerControls.CrosshairColors[controls.CrosshairColor].Color.WithAlpha(Crosshair.Color.A);
            if (Crosshair.Owner.GetComponent<UiRect>() is { } rect) rect.Size *= controls.CrosshairSize;
            Crosshair.Gap = controls.CrosshairGap;
        }
        if (FpsPlayer.Instance is { } p && p.Weapons is null) p.Weapons = this;
        foreach (var n in StartOwned)
        {
            int slot = Guns!.SlotOf(n);
            if (slot >= 0 && slot < Weapons.Count) Weapons[slot].Owned = true;
        }
        if (StartSlot >= 0 && CurrentSlot < 0) Select(StartSlot);
        if (ScopeOverlay is not null) ScopeOverlay.Enabled = false;
        Casings = ShellCasings.Of(Host);
    }

    /// <summary>Makes a weapon for every slot: each gun at its slot, a knife in slot 0, spares of gun 1 elsewhere.</summary>
    private void BuildArsenal(GunList guns)
    {
        var spare = guns.Get(1);
        for (int slot = 0; slot < guns.SlotCount; slot++)
        {
            var obj = Host.CreateObject("Slot " + slot, Transform);
            obj.SetActive(false);
            var w = new Weapon();
            if (guns.InSlot(slot) is { } gun) w.Configure(gun);
            else if (slot == 0 || spare is null) w.ConfigureKnife();
            else
            {
                w.Configure(spare);
                w.GunNumber = 0;
                w.DisplayName = "Spare " + spare.Model;
            }
            w.ShotTemplate = ShotTemplate;
            obj.AddComponent(w);
            obj.Transform.LocalPosition = HoldPosition;
            w.MuzzleFlash = KitContent.Of(Host).BuildModel(Host, w.Model, w.Rarity, w.NameColor, obj.Transform);
            w.Slide = FindPart(obj, "Slide");
            Weapons.Add(w);
        }
    }

    /// <summary>Takes a slot in hand with the selection sequence: lower, swap, raise.</summary>
    public void Select(int slot)
    {
        if (slot < 0 || slot >= Weapons.Count) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"the weapon set has {Weapons.Count} slots");
        _switching?.Stop();
        _switching = StartSequence(Selecting(slot));
    }

    private IEnumerator<Wait> Selecting(int slot)
    {
        var old = Current;
        if (old is not null && old != Weapons[slot])
        {
            old.CancelReload();
            Host.Audio.Play(KitContent.Of(Host).Sound(KitSound.WeaponSwitch), 0.7f);
            for (float t = 0; t < 0.15f; t += Time.UnscaledDeltaTime)
            {
                _lower = t / 0.15f;
                Place(old);
                yield return Wait.NextFrame;
            }
            old.Owner.SetActive(false);
        }
        CurrentSlot = slot;
        Current = Weapons[slot];
        SettleModel();
        Current.Owner.SetActive(true);
        for (float t = 0; t < 0.2f; t += Time.UnscaledDeltaTime)
        {
            _lower = 1 - t / 0.2f;
            Place(Current);
            yield return Wait.NextFrame;
        }
        _lower = 0;
        Place(Current);
    }

    /// <summary>Fires the gun in hand once along the camera's aim, as a trigger pull does.</summary>
    public bool FireOnce()
    {
        if (Current is null || Switching) return false;
        var eye = _camera?.Transform ?? Transform;
        var shooter = FpsPlayer.Instance is { IsDestroyed: false } p ? p.Owner : Owner;
        return Current.Fire(eye.Position, eye.Forward, shooter, _onRecoil ??= Kick);
    }

    /// <summary>Finds a part of a view model by name at any depth (the game names a pistol's slide "Slide").</summary>
    private static SceneObject? FindPart(SceneObject root, string name)
    {
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (child.Name == name) return child;
            if (FindPart(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private void Kick(float degrees)
    {
        _kick = MathF.Min(_kick + degrees * 0.012f, 0.08f);
        _look?.AddRecoil(degrees);
        var w = Current;
        if (w is null) return;
        var feel = w.Feel;
        // Each shot kicks the model at once; it springs back in Place, at the gun's own pace.
        _back = MathF.Min(_back + feel.Back, feel.Back * 1.6f);
        _flick = MathF.Min(_flick + feel.Pitch, feel.Pitch * 1.5f);
        if (feel.Shake > 0)
        {
            _sway = feel.Shake * ((float)_shake.NextDouble() * 2 - 1);
            _roll = feel.Shake * 1.5f * ((float)_shake.NextDouble() * 2 - 1);
        }
        // A held automatic walks up, a little more with each round, up to a few of its kicks.
        if (feel.Climb > 0 && Time.GameTime - _lastShot < w.Interval * 1.6f) _climb = MathF.Min(_climb + feel.Climb * 0.35f, feel.Climb * 3);
        _lastShot = Time.GameTime;
        if (w.Slide is not null) _slide = 0;
        if (Host.Quality.Effects && feel.Shell != ShellKind.None)
        {
            if (feel.EjectDelay > 0) _ejectAt = Time.GameTime + MathF.Min(feel.EjectDelay, w.Interval * 0.6f);
            else Eject(w);
        }
    }

    // Out of the port on the right of the gun, with the player's own motion.
    private void Eject(Weapon w)
    {
        if (Casings is null) return;
        var eye = _camera?.Transform ?? Transform;
        var gun = w.Transform;
        var port = gun.Position + eye.Right * 0.025f + eye.Up * 0.03f + eye.Forward * 0.05f;
        var carried = FpsPlayer.Instance is { IsDestroyed: false } p && p.GetComponent<Physics.RigidBody>() is { } body ? body.Velocity : Vector3.Zero;
        Casings.Eject(w.Feel.Shell, port, eye.Rotation, carried);
    }

    // A gun taken in hand starts at rest.
    private void SettleModel()
    {
        _back = _flick = _sway = _roll = _climb = 0;
        _slide = 1;
        _ejectAt = double.PositiveInfinity;
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        bool locked = input.CursorLocked && _wasLocked && !(_look?.CapturedThisFrame ?? false);
        _wasLocked = input.CursorLocked;
        bool dead = FpsPlayer.Instance is { IsDead: true };
        // A panel that asks the player something (pause, reload, win, lose) takes the keys and the wheel too.
        bool answering = Host.Ui.Modal is not null;

        if (!dead && !answering)
        {
            for (int k = 0; k < 9; k++)
                if (input.Pressed(GameAction.Gun1 + k)) SelectOwned(k);
            if (input.ScrollDelta != 0) Cycle(input.ScrollDelta < 0 ? 1 : -1);
            if (input.Pressed(GameAction.NextGun) || input.PadPressed(GameAction.NextGun)) Cycle(1);
            if (input.Pressed(GameAction.PreviousGun) || input.PadPressed(GameAction.PreviousGun)) Cycle(-1);
            if (input.Pressed(GameAction.Reload) || input.PadPressed(GameAction.Reload)) Current?.Reload();
            if (Current is { } w && !Switching)
            {
                // The left mouse fires while it is taken for looking; a key bound to fire, and the trigger
                // of a script or pad, always do.
                bool mouse = input.Controls[GameAction.Fire] != Key.MouseLeft || (locked && !Host.Ui.PointerOnUi);
                bool pull = w.Mode == FireMode.Auto
                    ? (mouse && input.Held(GameAction.Fire)) || input.FireHeld
                    : (mouse && input.Pressed(GameAction.Fire)) || input.FirePressed;
                if (pull) FireOnce();
            }
        }

        Aiming = !dead && !answering && (input.AimHeld || ForceAim) && Current is { IsMelee: false } && !Switching;
        bool scoped = Aiming && Current!.Scoped;
        if (_camera is not null)
        {
            float target = scoped ? ScopeFieldOfView : Aiming ? AimFieldOfView : _baseFov;
            _camera.FieldOfView += (target - _camera.FieldOfView) * MathF.Min(1, Time.UnscaledDeltaTime * 14);
        }
        if (ScopeOverlay is not null) ScopeOverlay.Enabled = scoped;
        if (Crosshair is not null) Crosshair.Enabled = !Aiming;
        if (Current is not null)
        {
            Current.Owner.SetActive(!scoped);
            _kick = MathF.Max(0, _kick - Time.DeltaTime * 0.5f);
            Settle(Current, Time.DeltaTime);
            Place(Current);
        }
        Casings?.Update();
        ShowAmmo();
    }

    // The model's kick dies away at the gun's pace (a sniper's slowly), the climb once the trigger rests,
    // the slide runs back and home, and a worked bolt throws its case.
    private void Settle(Weapon w, float dt)
    {
        var feel = w.Feel;
        float fade = MathF.Exp(-MathF.Max(1, feel.Settle) * dt);
        _back *= fade;
        _flick *= fade;
        _sway *= fade;
        _roll *= fade;
        if (Time.GameTime - _lastShot > w.Interval * 1.6f) _climb *= MathF.Exp(-5f * dt);
        if (_slide < 1) _slide = MathF.Min(1, _slide + dt / 0.09f);
        if (Time.GameTime >= _ejectAt)
        {
            _ejectAt = double.PositiveInfinity;
            Eject(w);
        }
        if (w.Slide is { } slide)
        {
            if (_slideOf != w)
            {
                _slideOf = w;
                _slideHome = slide.Transform.LocalPosition;
            }
            // Back fast, home a little slower.
            float run = _slide < 0.3f ? _slide / 0.3f : (1 - _slide) / 0.7f;
            slide.Transform.LocalPosition = _slideHome + new Vector3(0, 0, feel.SlideTravel * run);
        }
    }

    /// <summary>How far down a reload has the gun: down quickly, held while the magazine goes in, back up.</summary>
    public static float ReloadDip(float progress)
    {
        if (progress < 0) return 0;
        float down = Math.Clamp(progress / 0.18f, 0, 1);
        float up = Math.Clamp((1 - progress) / 0.22f, 0, 1);
        float k = MathF.Min(down, up);
        return k * k * (3 - 2 * k);
    }

    private void Place(Weapon w)
    {
        var hold = Aiming ? new Vector3(0, -0.085f, -0.27f) : HoldPosition;
        float dip = ReloadDip(w.ReloadProgress);
        w.Transform.LocalPosition = hold + new Vector3(0, -0.35f * _lower - 0.055f * dip - _flick * 0.0006f, _kick + _back + 0.02f * dip);
        w.Transform.LocalEulerAngles = new Vector3(-_kick * 120f + 25 * _lower - _flick - _climb + 18 * dip, _sway, _roll + 24 * dip);
    }

    /// <summary>Selects the k-th owned weapon in slot order (number key k + 1).</summary>
    public void SelectOwned(int k)
    {
        int seen = 0;
        for (int i = 0; i < Weapons.Count; i++)
        {
            if (!Weapons[i].Owned) continue;
            if (seen++ == k)
            {
                if (i != CurrentSlot) Select(i);
                return;
            }
        }
    }

    private void Cycle(int step)
    {
        if (Weapons.Count == 0) return;
        int start = CurrentSlot < 0 ? 0 : CurrentSlot;
        for (int n = 1; n <= Weapons.Count; n++)
        {
            int i = ((start + step * n) % Weapons.Count + Weapons.Count) % Weapons.Count;
            if (Weapons[i].Owned)
            {
                if (i != CurrentSlot) Select(i);
                return;
            }
        }
    }

    private void ShowAmmo()
    {
        var w = Current;
        if (w is null) return;
        if (AmmoLabel is not null && (w.Magazine != _shownMag || w.Reserve != _shownReserve))
        {
            _shownMag = w.Magazine;
            _shownReserve = w.Reserve;
            AmmoLabel.Text = w.IsMelee ? "—" : $"{w.Magazine} / {w.Reserve}";
        }
        if (WeaponLabel is not null && !ReferenceEquals(_shownName, w.DisplayName))
        {
            _shownName = w.DisplayName;
            WeaponLabel.Text = w.DisplayName;
            WeaponLabel.Color = w.NameColor;
        }
    }
}
