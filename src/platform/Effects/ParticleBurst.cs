using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Effects;

/// <summary>
/// Raises a burst of particles each time its object becomes active (a spawned effect, a prop's burst shown when
/// it breaks); an effect object made only for the burst can go once its particles are spent.
/// </summary>
public sealed class ParticleBurst : ParticleEmitter
{
    public int Count = 12;
    /// <summary>Seconds after the burst that its object is destroyed; 0 keeps it (a child shown again and again).</summary>
    public float DestroyAfter;

    /// <summary>Seconds from the object showing to the burst (dust that rises only once a figure has hit the ground).</summary>
    public float Delay;

    private ParticleStyle _style;
    private float _wait = -1;
    // Set on the root burst of an effect kept by the effect pool: it is put away, not destroyed, when spent.
    private Content.Template? _keptFor;
    private double _putAwayAt = double.PositiveInfinity;

    protected override void OnCreate() => _style = Style();

    protected override void OnStart()
    {
        Shown();
        if (_keptFor is not null) PutAwayAfter(DestroyAfter);
        else if (DestroyAfter > 0) Destroy(Owner, DestroyAfter);
    }

    internal void KeepFor(Content.Template template) => _keptFor = template;

    internal void PutAwayAfter(float seconds) => _putAwayAt = Time.GameTime + seconds;

    protected override void OnShownAgain() => Shown();

    private void Shown()
    {
        if (Delay > 0) _wait = Delay;
        else Burst();
    }

    protected override void OnUpdate()
    {
        if (_keptFor is not null && Time.GameTime >= _putAwayAt)
        {
            _putAwayAt = double.PositiveInfinity;
            _wait = -1;
            EffectPool.PutAway(Host, _keptFor, Owner);
            return;
        }
        if (_wait < 0) return;
        _wait -= Time.DeltaTime;
        if (_wait <= 0)
        {
            _wait = -1;
            Burst();
        }
    }

    private void Burst() => Host.Particles.Emit(_style, Transform.Position, WorldDirection, Count);
}
