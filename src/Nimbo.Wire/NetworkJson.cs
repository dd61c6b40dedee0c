using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Nimbo.Network;

/// <summary>
/// The JSON rules of the wire: compact text, private fields marked for JSON by their own names,
/// members in declaration order, base members first, and ASCII written literally ("+09:00" stays
/// as it is; the text never goes into HTML, so the relaxed escaping is safe). Reading is strict:
/// no comments, no trailing commas.
/// </summary>
internal static class NetworkJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseMembersFirst } },
    };

    public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };

    // the serializer lists a derived type's own members before the inherited ones; the wire wants
    // them after, so each member is ordered by how deep its declaring type sits (the sort is stable)
    private static void BaseMembersFirst(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in typeInfo.Properties)
            if (property.AttributeProvider is MemberInfo { DeclaringType: { } declaring }) property.Order = Depth(declaring);
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}
