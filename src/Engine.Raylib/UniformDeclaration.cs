using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Engine.Raylib;

/// <summary>A uniform a shader declares for a material property, with its initial value.</summary>
internal readonly partial record struct UniformDeclaration(string Name, UniformKind Kind, Vector4 Default)
{
    /// <summary>Set by the backend for every draw, not taken from materials.</summary>
    private static readonly HashSet<string> SceneUniforms =
        ["_CameraPosition", "_AmbientLight", "_LightCount", "_LightVectors", "_LightColors", "_FogColor", "_FogRange", "_Time"];

    // generated when the project builds: a regex compiled at run time would cost the window's
    // opening tens of milliseconds of code generation before the first shader is read
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(float|vec3|vec4|sampler2D)\s+([A-Za-z_]\w*)\s*(?:=\s*([^;]+))?;")]
    private static partial Regex Declaration();

    /// <summary>The material-property uniforms of one or more GLSL sources, first declaration wins.</summary>
    public static List<UniformDeclaration> Parse(params string?[] sources)
    {
        var result = new List<UniformDeclaration>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            if (source == null) continue;
            foreach (Match m in Declaration().Matches(Comments().Replace(source, " ")))
            {
                var name = m.Groups[2].Value;
                if (SceneUniforms.Contains(name) || !seen.Add(name)) continue;
                var kind = m.Groups[1].Value switch
                {
                    "float" => UniformKind.Float,
                    "vec3" => UniformKind.Vec3,
                    "vec4" => UniformKind.Vec4,
                    _ => UniformKind.Sampler2D,
                };
                var initial = m.Groups[3].Success ? ParseValue(m.Groups[3].Value) : (Vector4?)null;
                result.Add(new UniformDeclaration(name, kind, initial ?? (kind == UniformKind.Sampler2D ? Vector4.One : Vector4.Zero)));
            }
        }
        return result;
    }

    /// <summary>A float literal or a float/vec3/vec4 constructor of literals; null for anything else.</summary>
    private static Vector4? ParseValue(string text)
    {
        text = text.Trim();
        var open = text.IndexOf('(');
        if (open < 0) return Number(text) is { } x ? new Vector4(x) : null;
        if (!text.EndsWith(')') || text[..open].Trim() is not ("float" or "vec3" or "vec4")) return null;
        var parts = text[(open + 1)..^1].Split(',');
        Span<float> values = stackalloc float[4];
        if (parts.Length > 4) return null;
        for (var i = 0; i < parts.Length; i++)
        {
            if (Number(parts[i]) is not { } v) return null;
            values[i] = v;
        }
        return parts.Length == 1 ? new Vector4(values[0]) : new Vector4(values[0], values[1], values[2], values[3]);
    }

    private static float? Number(string text)
    {
        text = text.Trim().TrimEnd('f', 'F');
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
