using System.Reflection;
using System.Runtime.CompilerServices;

namespace ShootingRange.Desktop;

/// <summary>
/// Compiles the game's own code and the physics library's ahead of use, on a background thread of low
/// priority, while the menu or a level loads. Every method is compiled fully optimised the first time it
/// runs; without this, the first shatter, explosion or pile-up of pieces compiled its code paths in the
/// middle of a frame (tens of milliseconds). Code compiled ahead of time (a ReadyToRun build) is not
/// compiled again, so this costs little there.
/// </summary>
internal static class CodeWarmup
{
    /// <summary>The assemblies whose code runs per frame, in the order their first use comes in play.</summary>
    private static readonly string[] Names =
        ["Jitter2", "ShootingRange.Platform", "ShootingRange.Game", "ShootingRange.Dev", "ShootingRange.Desktop"];

    /// <summary>Starts the warm-up; the returned thread ends when every method has been compiled.</summary>
    public static Thread Start()
    {
        var thread = new Thread(() => Run()) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every non-generic method with a body in the named assemblies; returns how many each had prepared.</summary>
    internal static Dictionary<string, int> Run()
    {
        var counts = new Dictionary<string, int>();
        foreach (var name in Names)
        {
            int prepared = 0;
            Assembly assembly;
            try { assembly = Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
                foreach (var method in type.GetMethods(All)) prepared += Prepare(method);
                foreach (var ctor in type.GetConstructors(All)) prepared += Prepare(ctor);
            }
            counts[name] = prepared;
        }
        return counts;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        // Whatever one method's compiling throws (a stub, a missing dependency), it is compiled when first
        // called instead; an exception here would end the whole game from this background thread.
        catch (Exception)
        {
            return 0;
        }
    }
}
