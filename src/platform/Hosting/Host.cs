using System.Numerics;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

namespace ShootingRange.Platform.Hosting;

/// <summary>
/// Runs a scene: owns the scene graph, creates, starts and updates components, runs sequences and
/// delayed calls, and swaps scenes. Everything happens on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed partial class Host : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _created = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _leaving = new();
    private bool _disposed;

    public Host(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Log = options.Log;
        Random = options.Random;
        Content = options.Content;
        Services.Set(new Kit.KitOptions());
        _prefs = options.Prefs;
        Scenes = new SceneManager(this, options.DeterministicLoads);
        Physics = new Physics.PhysicsWorld(this);
        Flashes = new Rendering.Flashes(Time);
        Ads = new Ads.AdSimulation(options.Ads, options.WatchAdsUnattended, Log, AdFault);
        // Last, so the game's services find the host's systems made.
        Content?.Registry.InstallServices(this);
    }

    /// <summary>The services this host's scenes are served by (see <see cref="HostServices"/>).</summary>
    public HostServices Services { get; } = new();

    /// <summary>This frame's keys, pointer and touches, filled by the window or a test.</summary>
    public Input.InputState Input { get; } = new();

    /// <summary>Sound output and the master volume.</summary>
    public Audio.AudioSystem Audio { get; } = new();

    /// <summary>The graphics quality level and what it turns on.</summary>
    public Rendering.QualitySettings Quality { get; } = new();

    /// <summary>The window's display choices; none in a headless run.</summary>
    public IDisplayControl? Display { get; set; }

    /// <summary>Short-lived point lights on the scene: muzzle flashes, blasts.</summary>
    public Rendering.Flashes Flashes { get; }

    /// <summary>The scene's pooled particles: dust, sparks, smoke.</summary>
    public Effects.Particles Particles { get; } = new();

    /// <summary>Layout and pointer routing of the scene's user interface.</summary>
    public UI.UiSystem Ui { get; } = new();

    /// <summary>Rigid bodies, colliders, triggers, contacts, ray casts and taps of this host's scene.</summary>
    public Physics.PhysicsWorld Physics { get; }

    public DebugLog Log { get; }

    /// <summary>The display and video ad services and the adverts they put on screen.</summary>
    public Ads.AdSimulation Ads { get; }

    public RandomSource Random { get; }

    public Clock Time { get; } = new();

    public ContentLoader? Content { get; }

    /// <summary>The preference store; operations that need it fault when there is none.</summary>
    public PrefStore Prefs => _prefs ?? throw new InvalidOperationException("no preference store is open");

    private readonly PrefStore? _prefs;

    public SceneManager Scenes { get; }

    /// <summary>Objects at the top of the scene, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Started for development: the menu offers the developer scenes.</summary>
    public bool Developer { get; set; }

    /// <summary>Raised with a one-line message for the player; the window shows it across the top.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>Tells the player something (it is also logged), for outcomes that are not faults.</summary>
    public void Notice(string message)
    {
        Log.Write("notice: " + message);
        NoticeRaised?.Invoke(message);
    }

    /// <summary>Raised as an object is destroyed, so modules such as physics can let go of it.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    public void Quit() => QuitRequested = true;

    /// <summary>Creates an empty active object at the top of the scene or under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is null) AddRoot(obj);
        else
        {
            parent.AddChildUnchecked(obj.Transform);
            obj.SetActiveUnchecked(true, parent.Owner.ActiveInHierarchy);
            // What a spawned copy's components build under it (a weapon set's guns) counts as spawned too.
            if (parent.Owner.Spawned) MarkSpawned(obj);
            Attach(obj);
        }
        return obj;
    }

    /// <summary>Puts a built object tree at the top of the scene; active objects get their components created.</summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.Parent is not null) throw new ArgumentException("only a top-level object can be added as a root", nameof(obj));
        if (obj.Host is not null) throw new InvalidOperationException($"'{obj.Name}' is already in a scene");
        _roots.Add(obj);
        Attach(obj);
    }

    private void Attach(SceneObject top)
    {
        SetHost(top, this);
        CreateComponentsOfActive(top);
        int waiting = AddBodiesOfInactive(top);
        // Room in the frame's lists for them too, so an object coming on grows none of them.
        _created.EnsureCapacity(_created.Count + waiting);
        _updaters.EnsureCapacity(_updaters.Count + waiting);
        _pendingStart.EnsureCapacity(_pendingStart.Count + waiting);
    }

    /// <summary>
    /// The components of an object switched off from the start (a prop's pieces) are not created until it
    /// comes on (their count is returned). A piece's body goes to the physics now all the same, so they are built
    /// while the scene loads and not in the frame a prop breaks; they stay out of the world until then.
    /// </summary>
    private int AddBodiesOfInactive(SceneObject obj)
    {
        if (obj.IsDestroyed) return 0;
        int waiting = 0;
        if (!obj.ActiveInHierarchy)
        {
            var list = obj.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Created) continue;
                waiting++;
                // Only a body on an object switched off itself (a piece), not one merely under a switched-off
                // group (a later wave's figures, which come on whole); a collider only with such a body.
                if (list[i] is Physics.RigidBody { Owner.ActiveSelf: false } body) Physics.Add(body);
                else if (list[i] is Physics.Collider collider && collider.Owner.GetComponentInParent<Physics.RigidBody>() is { Owner.ActiveSelf: false })
                    Physics.Add(collider);
            }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) waiting += AddBodiesOfInactive(children[i].Owner);
        return waiting;
    }

    private static void SetHost(SceneObject obj, Host? host)
    {
        obj.Host = host;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetHost(children[i].Owner, host);
    }

    private void CreateComponentsOfActive(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        OnBecameActive(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CreateComponentsOfActive(children[i].Owner);
    }

    internal void OnBecameActive(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
            var c = list[i];
            if (!c.Created) CreateComponent(c);
            else if (c.Started && c.Enabled)
            {
                try { c.CallShownAgain(); }
                catch (Exception e) { Fault(c, "OnShownAgain", e); }
            }
        }
    }

    internal void CreateComponent(Component c)
    {
        c.Created = true;
        _created.Add(c);
        if (ComponentTypeInfo.Of(c.GetType()).HasUpdate) _updaters.Add(c);
        c.StartQueued = true;
        _pendingStart.Add(c);
        try { c.CallCreate(); }
        catch (Exception e) { Fault(c, "OnCreate", e); }
    }

    internal void DetachForReparent(SceneObject obj)
    {
        if (obj.Parent is null) _roots.Remove(obj);
    }

    internal void AttachAfterReparent(SceneObject obj)
    {
        if (obj.Parent is null && !obj.IsDestroyed) _roots.Add(obj);
    }

    /// <summary>Marks one top-level object (and everything under it) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent is not null) obj.Transform.SetParent(null, keepWorld: true);
        obj.SurvivesLoads = true;
    }

    /// <summary>Destroys an object and everything under it now, or after some seconds of game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds > 0)
        {
            ScheduleDestroy(obj, delaySeconds);
            return;
        }
        MarkDestroyed(obj);
        _leaving.Add(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        if (obj.Spawned) _spawnedAlive--;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created) continue;
            try { c.CallDestroyed(); }
            catch (Exception e) { Fault(c, "OnDestroyed", e); }
            ClassInstance.Forget(c);
        }
        ObjectDestroyed?.Invoke(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].Owner);
    }

    /// <summary>The first active object with this tag, searching the scene depth first.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindTag(_roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.CompareTag(tag)) return obj;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTag(children[i].Owner, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _roots.Count; i++) CollectTag(_roots[i], tag, results);
    }

    private static void CollectTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (obj.CompareTag(tag)) results.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTag(children[i].Owner, tag, results);
    }

    /// <summary>The object at a '/'-separated path of names from the top of the scene, active or not.</summary>
    public SceneObject? Find(string path) => Find(path.Split('/'));

    /// <summary>The object at a path already split into names (no allocation: for lookups made while playing).</summary>
    public SceneObject? Find(string[] parts)
    {
        SceneObject? current = null;
        for (int i = 0; i < _roots.Count && current is null; i++)
            if (_roots[i].Name == parts[0] && !_roots[i].IsDestroyed) current = _roots[i];
        for (int p = 1; p < parts.Length && current is not null; p++) current = current.FindChild(parts[p]);
        return current;
    }

    /// <summary>Spawns made while another spawned copy is being made (its components spawning as they are created).</summary>
    public const int MaxSpawnDepth = 16;

    /// <summary>Spawns one frame may make: copies that spawn more copies every frame would otherwise grow without end.</summary>
    public const int MaxSpawnsPerFrame = 2000;

    /// <summary>
    /// Objects made by spawns (and built under spawned copies) that may be alive at once: copies that spawn more
    /// copies frame after frame would otherwise grow without end, and copies piled on one spot make every physics
    /// step slower. A whole route of play has a few dozen alive at most.
    /// </summary>
    public const int MaxSpawnedObjects = 500;

    /// <summary>Fault lines one frame writes; the rest of that frame's faults are counted in one line.</summary>
    public const int MaxFaultLinesPerFrame = 50;

    private int _spawnDepth;
    private long _spawnFrame = -1;
    private int _spawnsThisFrame;
    private int _spawnedAlive;

    /// <summary>Objects made by spawns that are not destroyed yet.</summary>
    public int SpawnedObjectsAlive => _spawnedAlive;

    /// <summary>
    /// Copies a spawn template into the scene at a world position and rotation, optionally under a parent.
    /// Past the limits above it throws instead, so the operation that asked faults and the frame goes on.
    /// </summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_spawnFrame != Time.Frame)
        {
            _spawnFrame = Time.Frame;
            _spawnsThisFrame = 0;
        }
        if (_spawnDepth >= MaxSpawnDepth)
            throw new InvalidOperationException($"spawning capped: '{template.File}' is spawned {MaxSpawnDepth} deep as its copies are made (a template that spawns itself)");
        if (++_spawnsThisFrame > MaxSpawnsPerFrame)
            throw new InvalidOperationException($"spawning capped: more than {MaxSpawnsPerFrame} spawns in one frame ('{template.File}')");
        if (_spawnedAlive + template.ObjectCount > MaxSpawnedObjects)
            throw new InvalidOperationException($"spawning capped: {MaxSpawnedObjects} spawned objects are alive ('{template.File}')");
        _spawnDepth++;
        try { return SpawnCopy(template, position, rotation, parent); }
        finally { _spawnDepth--; }
    }

    private SceneObject SpawnCopy(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var obj = template.Build();
        MarkSpawned(obj);
        if (parent is null)
        {
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            AddRoot(obj);
        }
        else
        {
            parent.AddChildUnchecked(obj.Transform);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            obj.SetActiveUnchecked(obj.ActiveSelf, parent.Owner.ActiveInHierarchy);
            Attach(obj);
        }
        return obj;
    }

    private void MarkSpawned(SceneObject obj)
    {
        obj.Spawned = true;
        _spawnedAlive++;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkSpawned(children[i].Owner);
    }

    private long _faultFrame = -1;
    private int _faultsThisFrame;

    /// <summary>Writes a fault of a component's operation to the log; the frame goes on.</summary>
    internal void Fault(Component c, string operation, Exception e)
    {
        // Thousands of copies faulting alike would fill the log and slow every frame: past a few, they are counted.
        if (_faultFrame != Time.Frame)
        {
            WriteUnshownFaults();
            _faultFrame = Time.Frame;
        }
        if (++_faultsThisFrame > MaxFaultLinesPerFrame) return;
        string path = c.Owner is null ? "(no object)" : c.Owner.Path;
        Log.Fault($"{c.GetType().Name}.{operation}", path, e);
    }

    private void WriteUnshownFaults()
    {
        if (_faultsThisFrame > MaxFaultLinesPerFrame)
            Log.Write($"fault: {_faultsThisFrame - MaxFaultLinesPerFrame} more faults in this frame (frame {_faultFrame}) not written");
        _faultsThisFrame = 0;
    }

    private void AdFault(object? target, string operation, Exception e)
    {
        if (target is Component c) Fault(c, operation, e);
        else Log.Fault($"ads.{operation}", "(ad services)", e);
    }

    /// <summary>Runs a bound operation (a button press) with the host's fault handling.</summary>
    public void RunGuarded(OperationBinding binding)
    {
        try { binding.Invoke(); }
        catch (Exception e) { Fault(binding.Target, binding.Operation, e); }
    }

    /// <summary>Destroys every object, so class-wide pointers see their components as gone.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scenes.CancelBackground();
        for (int i = 0; i < _roots.Count; i++) MarkDestroyed(_roots[i]);
        _roots.Clear();
        Physics.Dispose();
        Log.Flush();
    }
}
