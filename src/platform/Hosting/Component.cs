using ShootingRange.Platform.Logging;

namespace ShootingRange.Platform.Hosting;

/// <summary>
/// Base of every behaviour attached to a scene object. Public fields are settings that scene files fill;
/// the host calls the On… methods that a class overrides.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The host running the scene; only valid once the component has been created.</summary>
    public Host Host => Owner.Host ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' is not in a running scene");

    public Transform Transform => Owner.Transform;

    /// <summary>Disabled components get no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>True once the component's object has been destroyed.</summary>
    public bool IsDestroyed => Owner is null || Owner.IsDestroyed;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    /// <summary>Runs once, when the object first becomes active in a running scene.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs once, before the first per-frame call.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs each time the object becomes active again after the component has started (a panel shown once more).</summary>
    protected virtual void OnShownAgain() { }

    /// <summary>Runs every frame while the object is active and the component enabled.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Runs when the object is destroyed (explicitly or by a scene load).</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Runs when another collider starts to overlap a trigger of this object (or this object's trigger), after the physics step.</summary>
    protected virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>Runs when a solid collider of this object starts touching another, after the physics step.</summary>
    protected virtual void OnContact(Physics.Contact contact) { }

    /// <summary>Runs when the player taps (clicks) a collider of this object.</summary>
    protected virtual void OnTap() { }

    // The host calls the protected hooks through these.
    internal void CallTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void CallContact(Physics.Contact contact) => OnContact(contact);
    internal void CallTap() => OnTap();
    internal void CallCreate() => OnCreate();
    internal void CallStart() => OnStart();
    internal void CallShownAgain() => OnShownAgain();
    internal void CallUpdate() => OnUpdate();
    internal void CallDestroyed() => OnDestroyed();

    protected Clock Time => Host.Time;

    protected DebugLog Log => Host.Log;

    protected RandomSource Random => Host.Random;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>() where T : class => Owner.GetComponentInChildren<T>();

    /// <summary>Starts a timed sequence; its first step runs now, up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> steps) => Host.StartSequence(this, steps);

    /// <summary>Ends every running sequence of this component.</summary>
    public void StopAllSequences() => Host.StopSequences(this);

    /// <summary>Runs one of this component's own parameterless operations after some seconds of game time.</summary>
    public void Invoke(string operation, float seconds) => Host.Invoke(this, operation, seconds);

    /// <summary>Drops every pending delayed call of this component.</summary>
    public void CancelInvoke() => Host.CancelInvokes(this);

    public void Destroy(SceneObject target, float delaySeconds = 0) => Host.Destroy(target, delaySeconds);

    public override string ToString() => $"{GetType().Name} on {Owner?.Path}";
}
