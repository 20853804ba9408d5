using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;

namespace ShootingRange.Game.Targets;

/// <summary>How a <see cref="Mover"/> moves its object.</summary>
public enum Motion
{
    /// <summary>Steps along the axis, turning back at its bounds or at its turning markers.</summary>
    Step,
    /// <summary>Turns its Euler angles along the axis at a steady rate.</summary>
    Spin,
    /// <summary>Swings its Euler angles to and fro along the axis: an amplitude in degrees over a period in seconds.</summary>
    Swing,
}

/// <summary>
/// Moves, spins or swings its object, with every setting a field a template can set. It moves the object's
/// transform, so a body and colliders on the object go with it and shots land where the object is drawn
/// (unlike the animator, which moves the drawing only).
/// </summary>
public class Mover : Component
{
    public Motion Motion = Motion.Step;

    /// <summary>Units (or degrees, for a spin) a second; a frame's step instead when <see cref="PerFrame"/>.</summary>
    public float Speed = 1;

    /// <summary>A fixed step every frame, whatever the frame time (the step still waits while the game is paused).</summary>
    public bool PerFrame;

    /// <summary>The world axis it steps along, or the Euler axis it spins or swings about.</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Where a step turns back, along the axis from where it started; none by default.</summary>
    public float Min = float.NegativeInfinity, Max = float.PositiveInfinity;

    /// <summary>1 forward along the axis, −1 back, 0 still.</summary>
    public int Direction = 1;

    /// <summary>Tags of trigger volumes that send a step back, and forward again; empty for none.</summary>
    public string BackTag = "", ForwardTag = "";

    /// <summary>Moves only while the walker on its own object is on; once the walker goes off it stops for good.</summary>
    public bool FollowsWalker;

    public float Amplitude = 30, Period = 2;

    private targetAI? _walker;
    private Vector3 _start, _angle;
    private float _time;

    public bool Moving => Direction != 0;

    /// <summary>The step's rate; a class whose speed field the rules name reads it from there.</summary>
    protected virtual float Rate => Speed;

    protected override void OnStart()
    {
        if (FollowsWalker) _walker = GetComponent<targetAI>();
        _start = Transform.Position;
        _angle = Transform.EulerAngles;
    }

    protected override void OnUpdate()
    {
        // Without a walker there is nothing to follow: the mover stands still.
        if (FollowsWalker && (_walker is not { Enabled: true, IsDestroyed: false } || !_walker.Owner.ActiveInHierarchy))
        {
            Direction = 0;
            return;
        }
        switch (Motion)
        {
            case Motion.Step: Step(); break;
            case Motion.Spin:
                _angle += Axis * (Rate * Time.DeltaTime);
                Transform.EulerAngles = _angle;
                break;
            case Motion.Swing:
                _time += Time.DeltaTime;
                float phase = Period > 0 ? MathF.Sin(2 * MathF.PI * _time / Period) : 0;
                Transform.EulerAngles = _angle + Axis * (Amplitude * phase);
                break;
        }
    }

    private void Step()
    {
        if (Direction == 0) return;
        if (PerFrame)
        {
            if (Time.TimeScale > 0) Transform.Translate(Axis * (Direction * Rate));
        }
        else
        {
            // Subtracting when going back keeps the float steps exactly those of the old shuttles.
            float step = Rate * Time.DeltaTime;
            var p = Transform.Position;
            Transform.Position = Direction > 0 ? p + Axis * step : p - Axis * step;
        }
        if (float.IsFinite(Min) || float.IsFinite(Max))
        {
            float along = Vector3.Dot(Transform.Position - _start, Axis);
            if (Direction > 0 && along >= Max) Direction = -1;
            else if (Direction < 0 && along <= Min) Direction = 1;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (BackTag.Length > 0 && other.Owner.CompareTag(BackTag)) Direction = -1;
        if (ForwardTag.Length > 0 && other.Owner.CompareTag(ForwardTag)) Direction = 1;
    }
}
