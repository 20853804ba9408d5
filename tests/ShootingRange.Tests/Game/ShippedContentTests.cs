using System.Reflection;
using System.Reflection.Emit;
using ShootingRange.Dev;
using ShootingRange.Game;
using ShootingRange.Game.Ads;
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>
/// Rules the shipped scenes keep as a whole: only a level's own layout can count towards its goal, and every
/// ad coordinator serves the same ad units.
/// </summary>
[Collection(nameof(GameCollection))]
public class ShippedContentTests
{
    public static readonly TheoryData<string> LocationScenes = new() { "ShootingRange3City", "ShootingRange3Desert", "ShootingRange3Town" };

    private static TestHost Open(string scene, int level) => LocationTests.Open(scene, level);

    private static List<T> All<T>(SceneObject root) where T : class => LocationTests.All<T>(root);

    // Before the reporters: they are found with it.
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// Components whose code calls the level goal (through the clear report or straight at the tracker),
    /// found in the game's compiled code itself, so a new kind of target is covered the day it is written.
    /// The tracker's own call at its start is not a clear of anything.
    /// </summary>
    private static readonly HashSet<Type> Reporters = FindReporters();

    private static HashSet<Type> FindReporters()
    {
        var targets = new HashSet<MethodBase>
        {
            typeof(ClearReport).GetMethod(nameof(ClearReport.Send))!,
            typeof(levelhandlers).GetMethod(nameof(levelhandlers.levelstart))!,
        };
        var calling = new Dictionary<Type, bool>();
        bool Calls(Type type)
        {
            if (calling.TryGetValue(type, out var known)) return known;
            calling[type] = false;
            const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            bool found = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).Any(m => CallsAny(m, targets))
                // Sequences and lambdas are compiled into nested types; a base class's calls are the subclass's too.
                || type.GetNestedTypes(All).Any(Calls)
                || (type.BaseType is { } b && b.Assembly == type.Assembly && Calls(b));
            return calling[type] = found;
        }
        return typeof(levelhandlers).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t != typeof(levelhandlers) && Calls(t))
            .ToHashSet();
    }

    /// <summary>Walks a method's IL and says whether it calls (or takes the address of) one of the given methods.</summary>
    private static bool CallsAny(MethodBase method, HashSet<MethodBase> targets)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) return false;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod)
            {
                int token = BitConverter.ToInt32(il, i);
                MethodBase? called = null;
                try
                {
                    called = method.Module.ResolveMethod(token, method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null);
                }
                catch (ArgumentException) { }
                if (called is not null && targets.Contains(called)) return true;
            }
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
        return false;
    }

    /// <summary>
    /// A reporter that, as this scene sets it up, never can report: a bottle watch looks only at the length of
    /// its list, which the scene fixes, so one given bottles never counts.
    /// </summary>
    private static bool NeverReports(Component c) => c is bottledestructed { bottles.Count: > 0 };

    [Fact]
    public void The_reporters_are_found_in_the_code()
    {
        // A few known ones, directly and through a base class, and things that never count.
        Assert.Superset(new HashSet<Type> { typeof(countdown), typeof(destruction), typeof(Pallet), typeof(boxlogicone), typeof(ProjectionScript), typeof(diescript) }, Reporters);
        Assert.DoesNotContain(typeof(destrucked), Reporters);
        Assert.DoesNotContain(typeof(bottlelogic), Reporters);
    }

    [Theory]
    [MemberData(nameof(LocationScenes))]
    public void Only_the_waves_of_a_level_layout_hold_anything_that_can_report_a_clear(string scene)
    {
        using var t = Open(scene, 1);
        var waves = new List<SceneObject>();
        foreach (var layout in t.Host.Find("Levels")!.GetComponent<Levels>()!.levelss)
            waves.AddRange(layout.GetComponent<levelhandlers>()!.hurdles);
        var outside = new List<string>();
        foreach (var root in t.Host.Roots)
            foreach (var c in All<Component>(root))
                if (Reporters.Contains(c.GetType()) && !NeverReports(c) && !waves.Any(w => c.Owner == w || c.Transform.IsChildOf(w.Transform)))
                    outside.Add($"{c.Owner.Path} ({c.GetType().Name})");
        Assert.True(outside.Count == 0, $"{scene}: outside every level's waves: {string.Join(", ", outside)}");
    }

    [Theory]
    [InlineData("ShootingRange3City", "Scenery/Kerb pallet")]
    [InlineData("ShootingRange3Desert", "Scenery/Camp pallet")]
    public void Shooting_the_crates_of_a_scenery_pallet_breaks_them_and_counts_for_no_level(string scene, string pallet)
    {
        using var t = Open(scene, 1);
        t.Frames(1);
        var goal = t.Host.Find("Levels/Level 1")!.GetComponent<levelhandlers>()!;
        var crates = All<destrucked>(t.Host.Find(pallet)!).Where(p => p.Owner.Name.StartsWith("Crate")).ToList();
        Assert.Equal(2, crates.Count);
        // What a shot does to a prop: a bullet mark as its newest child.
        foreach (var c in crates) t.Host.CreateObject("Bullet mark", c.Transform);
        t.Seconds(6);
        Assert.All(crates, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0, goal.counter);
        Assert.DoesNotContain("levelComplete", t.Log);
        Assert.Equal(0, t.Prefs!.ReadInt("TotalCash"));
    }

    /// <summary>
    /// Every wave of the level shown at once, as the player meets them one after another: what is then on show
    /// and can report adds up to the goal. (A bottle group shows one of its bottles; walkers step out to the
    /// range's "Targetsss" object as they start.)
    /// </summary>
    [Theory]
    [MemberData(nameof(LocationTests.Levels20), MemberType = typeof(LocationTests))]
    public void The_reporters_a_level_shows_add_up_to_its_goal(string scene, int level)
    {
        using var t = Open(scene, level);
        t.Frames(1);
        var layout = t.Host.Find($"Levels/Level {level}")!;
        var goal = layout.GetComponent<levelhandlers>()!;
        foreach (var wave in goal.hurdles) wave.SetActive(true);
        t.Frames(1);
        var shown = new List<string>();
        foreach (var root in new[] { layout, t.Host.FindWithTag("Targetsss")! })
            foreach (var c in All<Component>(root))
                if (Reporters.Contains(c.GetType()) && !NeverReports(c) && c.Enabled && c.Owner.ActiveInHierarchy)
                    shown.Add(c.Owner.Path);
        Assert.True(shown.Count == goal.limit, $"{scene} level {level}: goal {goal.limit}, {shown.Count} can report: {string.Join(", ", shown)}");
    }

    [Fact]
    public void Every_scene_with_an_ad_coordinator_gives_it_the_same_three_ad_units()
    {
        var loader = new ContentLoader(ContentLoader.DefaultRoot, DevComponents.CreateRegistry());
        var units = new Dictionary<string, (string Banner, string Inter, string Rewarded)>();
        foreach (var entry in loader.LoadSceneList().Entries)
            foreach (var root in loader.LoadScene(entry.File).Build())
                foreach (var ads in All<AdsManager>(root))
                    units[$"{entry.Name} {ads.Owner.Path}"] = (ads.kelvobanner, ads.kelvoInter, ads.kelvoRewarded);
        Assert.Contains(units.Keys, k => k.StartsWith("ShootingRange2 "));
        foreach (var (where, (banner, inter, rewarded)) in units)
            Assert.False(banner == "" || inter == "" || rewarded == "", $"{where}: an ad unit is not set ({banner}, {inter}, {rewarded})");
        Assert.Single(units.Values.Distinct());
    }
}
