using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Kit;

/// <summary>Removes a shot object after a while, whatever it hit; a weapon's own shot it puts away for the next one.</summary>
public sealed class ShotLife : Component
{
    public float Seconds = 1.5f;

    private ShotPool? _pool;
    private ShotPool.Entry? _entry;
    private double _endsAt = double.PositiveInfinity;

    protected override void OnStart()
    {
        if (_pool is null) Destroy(Owner, Seconds);
    }

    /// <summary>A flight of a pooled shot starts now: its time runs from here, and at its end it goes back.</summary>
    internal void Fly(ShotPool pool, ShotPool.Entry entry)
    {
        _pool = pool;
        _entry = entry;
        _endsAt = Time.GameTime + Seconds;
    }

    protected override void OnUpdate()
    {
        if (_pool is null || Time.GameTime < _endsAt) return;
        _endsAt = double.PositiveInfinity;
        _pool.Retire(_entry!, Host);
    }
}
