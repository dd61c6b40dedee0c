using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Zandor.Desktop;

/// <summary>
/// Compiles the generic code that a method's body names with concrete type arguments (reactive
/// operators over the game's own types, lists of structs, the boxes of async methods), and what
/// that code names in turn, a few calls deep. Preparing a method compiles only its own body, and
/// generic code over value types is compiled per instantiation at its first call: without this,
/// the first stage's frames stop for hundreds of such compilations. The virtual methods of a
/// closed generic type met are prepared too, so the overrides its virtual calls reach are. Code
/// over reference types only, which the runtime's own libraries bring compiled, is left alone.
/// </summary>
internal sealed class GenericWarmUp
{
    // how many calls deep from the scanned method instantiations are followed: enough to reach a
    // list's sort through its helpers; deeper kept the compiler busy longer for little the stage runs
    private const int MaxDepth = 5;

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<short, OperandType> operands = ReadOperandTypes();
    private static readonly string frameworkFolder = Path.GetDirectoryName(typeof(object).Assembly.Location) ?? "";

    // code over reference types is shared between them: one of each shape is enough
    private readonly HashSet<(Type Type, int Token, string Arguments)> seenMethods = [];
    private readonly HashSet<Type> seenTypes = [];

    /// <summary>Instantiations prepared so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Prepares the closed generic code that <paramref name="method"/>'s body names, and what that names.</summary>
    public void PrepareNamedBy(MethodBase method) => Scan(method, 0);

    private void Scan(MethodBase method, int depth)
    {
        if (depth >= MaxDepth) return;
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (il == null) return;
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            short code = il[i++];
            if (code == 0xFE && i < il.Length) code = (short)(0xFE00 | il[i++]);
            if (!operands.TryGetValue(code, out var operand)) return; // not IL this reader knows: stop rather than misread
            if (operand is OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok or OperandType.InlineField && i + 4 <= il.Length)
                Visit(method.Module, BitConverter.ToInt32(il, i), typeArguments, methodArguments, depth);
            i += operand switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * (i + 4 <= il.Length ? BitConverter.ToInt32(il, i) : 0),
                _ => 4,
            };
        }
    }

    private void Visit(Module module, int token, Type[]? typeArguments, Type[]? methodArguments, int depth)
    {
        MemberInfo? member;
        try { member = module.ResolveMember(token, typeArguments, methodArguments); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException) { return; }
        switch (member)
        {
            case MethodBase m when IsClosedInstantiation(m):
                VisitType(m.DeclaringType!, depth);
                Prepare(m, depth);
                break;
            case FieldInfo f:
                VisitType(f.DeclaringType, depth);
                break;
            case Type t:
                VisitType(t, depth);
                break;
        }
    }

    private void VisitType(Type? type, int depth)
    {
        if (type is not { IsConstructedGenericType: true } || type.ContainsGenericParameters || !seenTypes.Add(Shared(type))) return;
        MethodBase[] members;
        try { members = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException) { return; }
        // the virtual ones (what a call through a base class or an interface reaches) and the static
        // constructor (run, once compiled, only when the type is first used)
        foreach (var m in members)
            if ((m.IsVirtual || m is ConstructorInfo { IsStatic: true }) && !m.IsGenericMethodDefinition) Prepare(m, depth);
    }

    // the runtime's own libraries come compiled ahead of time with their code over reference types
    private static bool IsPrecompiled(MethodBase method, Type[] instantiation) =>
        instantiation.All(t => !t.IsValueType) && frameworkFolder.Length > 0
        && Path.GetDirectoryName(method.Module.Assembly.Location) == frameworkFolder;

    private static bool IsClosedInstantiation(MethodBase m) =>
        !m.ContainsGenericParameters && (m.IsGenericMethod || m.DeclaringType is { IsConstructedGenericType: true });

    private void Prepare(MethodBase method, int depth)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || !seenMethods.Add((Shared(method.DeclaringType!), method.MetadataToken, SharedArguments(method)))) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        Type[] instantiation = [.. method.DeclaringType?.GetGenericArguments() ?? [], .. method.IsGenericMethod ? method.GetGenericArguments() : []];
        if (IsPrecompiled(method, instantiation)) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, [.. instantiation.Select(t => t.TypeHandle)]);
            Prepared++;
        }
        // an instantiation the runtime will not prepare on its own is compiled at its first call
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException)
        {
            return;
        }
        Scan(method, depth + 1);
    }

    /// <summary>The type as the runtime shares its code: each reference type argument counts as <see cref="object"/>.</summary>
    private static Type Shared(Type type)
    {
        if (!type.IsConstructedGenericType) return type;
        try { return type.GetGenericTypeDefinition().MakeGenericType([.. type.GetGenericArguments().Select(SharedArgument)]); }
        catch (ArgumentException) { return type; } // a constraint object does not meet: keep it apart
    }

    private static Type SharedArgument(Type argument) => argument.IsValueType ? Shared(argument) : typeof(object);

    private static string SharedArguments(MethodBase method) =>
        method.IsGenericMethod ? string.Join(",", method.GetGenericArguments().Select(a => SharedArgument(a).FullName)) : "";

    private static Dictionary<short, OperandType> ReadOperandTypes()
    {
        var table = new Dictionary<short, OperandType>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetValue(null) is OpCode op) table[op.Value] = op.OperandType;
        return table;
    }
}
