using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zandor.Desktop;

/// <summary>
/// Compiles the game's code ahead of its first call, on a background thread, so the frames that
/// first run it (the boot, the first stage's build, its first physics steps) do not stop for the
/// compiler. Assemblies go in the order given, their own methods first, then the generic code
/// those name with concrete type arguments (<see cref="GenericWarmUp"/>); what the compiler cannot
/// prepare alone (open generics, native imports, abstract methods) is left to its first call. Code
/// that is already compiled ahead of time (a ReadyToRun build) is only bound, which is quick.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ManualResetEventSlim bootShown = new();
    private static int started;

    /// <summary>
    /// Starts, for each lane on a low-priority background thread of its own, its rehearsal (code run
    /// for practice, reaching what preparing methods cannot), then compiling the methods of every
    /// type of its assemblies in their order and, for a lane <c>WithGenerics</c>, once
    /// <see cref="BootShown"/> has been called, the generic code they name; the first time it is
    /// called in the process, later calls find the code compiled and do nothing. Lanes run side by
    /// side, so code needed soon (the boot's) need not wait for code needed later (the first stage's).
    /// </summary>
    public static void StartOnce(params (Action? Rehearsal, Assembly[] Assemblies, bool WithGenerics)[] lanes)
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        foreach (var (rehearsal, assemblies, withGenerics) in lanes)
            new Thread(() =>
            {
                // practice only: a rehearsal that fails leaves its code to its first real call
                try { rehearsal?.Invoke(); }
                catch (Exception e) { Console.Error.WriteLine($"warning: code warm-up: {e.Message}"); }
                Run(assemblies, withGenerics, bootShown);
            }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" }.Start();
    }

    /// <summary>
    /// Compiles what it can of <paramref name="assemblies"/>: every method of their own first, then,
    /// with <paramref name="withGenerics"/>, the generic code those name; returns how many methods it prepared.
    /// </summary>
    public static int Run(IEnumerable<Assembly> assemblies, bool withGenerics = true) => Run(assemblies, withGenerics, null);

    /// <summary>Compiles the methods of <paramref name="closedTypes"/>, generic types with their arguments given; returns how many it prepared.</summary>
    public static int PrepareTypes(IEnumerable<Type> closedTypes) => closedTypes.Sum(Prepare);

    /// <summary>
    /// Lets the lanes go on to the generic code, which the first stage needs: compiled during the
    /// boot's first frames, it held them and the start up by some 50 ms.
    /// </summary>
    public static void BootShown() => bootShown.Set();

    private static int Run(IEnumerable<Assembly> assemblies, bool withGenerics, ManualResetEventSlim? before)
    {
        var types = assemblies.SelectMany(TypesOf).ToArray();
        var prepared = types.Sum(Prepare);
        if (!withGenerics) return prepared;
        before?.Wait();
        var generics = new GenericWarmUp();
        // the samples' code last: the first stage, loading while this runs, needs none of it
        foreach (var type in types.OrderBy(static t => t.Namespace?.Contains(".Samples", StringComparison.Ordinal) == true))
            foreach (var method in MethodsOf(type))
                generics.PrepareNamedBy(method);
        return prepared + generics.Prepared;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return [.. e.Types.OfType<Type>()]; }
    }

    private static int Prepare(Type type) => MethodsOf(type).Sum(Prepare);

    private static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        if (type.ContainsGenericParameters) return [];
        // static constructors too: compiled here, they still run only when the type is first used
        return type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared));
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            // a method of a closed generic type is prepared for that type's arguments
            RuntimeHelpers.PrepareMethod(method.MethodHandle, method.DeclaringType is { IsConstructedGenericType: true } generic
                ? [.. generic.GetGenericArguments().Select(static t => t.TypeHandle)]
                : null);
            return 1;
        }
        // a method the runtime will not prepare on its own is simply compiled at its first call
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException)
        {
            return 0;
        }
    }
}
