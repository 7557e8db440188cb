using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Vorlick.Engine.Text;

namespace Vorlick.Engine;

/// <summary>
/// Compiles the game's methods ahead of their first call, on a worker thread while the boot splash shows,
/// so that the first time a run reaches some code (the first side line, the first hedgehog) no frame waits
/// for the compiler, and runs their static initialisers. A routine's step, which the runtime compiles anew at
/// its first call however it was prepared, is called once on a finished instance. Generic and abstract
/// methods are left to compile on first use.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Starts compiling every method of the given assemblies; the task ends when all are done. The
    /// reflection leaves garbage behind, so the task ends with a collection while it is cheap to have one
    /// (the boot splash), rather than leaving it to fall in a run.
    /// </summary>
    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        Run(assemblies);
        Text();
        GC.Collect();
    });

    /// <summary>
    /// Rasterizes every size of the texts' typeface (the built-in one the scenes use) now. An atlas is
    /// otherwise made at the first text laid out at a size in its range, which can be a frame in a run (8 KB
    /// and a rasterization in that frame).
    /// </summary>
    public static void Text() => Font.BuiltIn.BuildAllAtlases();

    /// <summary>Compiles every method of the given assemblies now; returns how many were compiled.</summary>
    public static int Run(params Assembly[] assemblies)
    {
        int count = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                // Static fields (cached callbacks, shared waits, tables) are made now too, not at their
                // first use in a run.
                try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
                catch (TypeInitializationException) { }
                foreach (var m in type.GetMethods(all))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); count++; }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException) { }
                }
                foreach (var c in type.GetConstructors(all))
                {
                    if (c.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(c.MethodHandle); count++; }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException) { }
                }
                StepFinishedRoutine(type);
            }
        }
        return count;
    }

    /// <summary>
    /// A routine's step (the MoveNext of the compiler's state machine behind an iterator) is still compiled
    /// at its first call after the preparation above, as a frame in a run would pay for it. So one instance
    /// of each such machine is made in its finished state (-2) and stepped once, which only returns false.
    /// </summary>
    private static void StepFinishedRoutine(Type type)
    {
        if (!type.IsClass || !type.IsSealed || !type.Name.StartsWith('<') || !typeof(IEnumerator).IsAssignableFrom(type)) return;
        var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(int) });
        if (ctor == null) return;
        try
        {
            var machine = (IEnumerator)ctor.Invoke(new object[] { -2 });
            machine.MoveNext();
            _ = machine.Current;
        }
        catch (Exception e) when (e is TargetInvocationException or MemberAccessException or NullReferenceException) { }
    }
}
