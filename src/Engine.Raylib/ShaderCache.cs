/*
 * Resolves a material's shader name to a compiled program, compiling registered sources the first
 * time they are asked for. The built-in programs are compiled on construction and answered from
 * fields, while registered ones are looked up in the library on each call and matched to their
 * compiled copy by source reference. When no program can be had, the caller gets the error shader
 * instead of null. Construction, lookup and disposal call into OpenGL, so the window's context
 * must be current.
 */
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Compiled shaders by name: the built-in lit and unlit shaders and those the game registers in
/// <see cref="ShaderLibrary"/> (recompiled when re-registered). A shader that is unknown or fails to
/// compile draws magenta and is reported once.
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<string, CompiledShader> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Owns every live program, built-in ones included; byName only indexes the registered ones.
    /// </summary>
    private readonly List<CompiledShader> all = [];
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderSource> failed = new(StringComparer.Ordinal);
    private readonly CompiledShader lit;
    private readonly CompiledShader unlit;
    private readonly CompiledShader error;

    public ShaderCache()
    {
        lit = Compile(Shaders.Lit, BuiltInShaders.StandardVertex, BuiltInShaders.LitFragment, null)
            ?? throw new InvalidOperationException("The built-in lit shader did not compile; see the log above.");
        unlit = Compile(Shaders.Unlit, BuiltInShaders.StandardVertex, BuiltInShaders.UnlitFragment, null)
            ?? throw new InvalidOperationException("The built-in unlit shader did not compile; see the log above.");
        error = Compile("Error", BuiltInShaders.StandardVertex, BuiltInShaders.ErrorFragment, null)
            ?? throw new InvalidOperationException("The built-in error shader did not compile; see the log above.");
    }

    /// <summary>How many shaders are compiled now (the built-in ones included).</summary>
    public int Count => all.Count;

    public CompiledShader Get(string name)
    {
        // Built-in names are matched before the library, so a source registered under one of them
        // is not used.
        switch (name)
        {
            case Shaders.Lit: return lit;
            case Shaders.Unlit: return unlit;
        }
        if (!ShaderLibrary.TryGet(name, out var source))
        {
            if (reported.Add(name)) Debug.LogError($"Material shader \"{name}\" is neither built in nor registered; drawing it magenta.");
            return error;
        }
        if (byName.TryGetValue(name, out var compiled))
        {
            if (ReferenceEquals(compiled.Source, source)) return compiled;
            byName.Remove(name);
            all.Remove(compiled);
            // The old program goes before the new source is tried, so if that fails the name draws
            // with the error shader, not its former look. Callers should ask again each frame
            // rather than keep the result.
            compiled.Dispose();
        }
        // a failure is remembered against its source, so it is not compiled again every frame
        if (failed.TryGetValue(name, out var bad) && ReferenceEquals(bad, source)) return error;
        compiled = Compile(name, source.VertexSource ?? BuiltInShaders.StandardVertex, source.FragmentSource, source);
        if (compiled == null)
        {
            Debug.LogError($"Shader \"{name}\" failed to compile (Raylib's warnings above say why); drawing it magenta.");
            failed[name] = source;
            return error;
        }
        // Forgets an earlier source's failure: if A failed and B now compiles, registering A again
        // gets a new attempt.
        failed.Remove(name);
        byName[name] = compiled;
        return compiled;
    }

    private CompiledShader? Compile(string name, string vertex, string fragment, ShaderSource? source)
    {
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        // Raylib answers a failed compile with its default shader's id, so that id counts as
        // failure too.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var compiled = new CompiledShader(name, shader, UniformDeclaration.Parse(vertex, fragment), source);
        all.Add(compiled);
        return compiled;
    }

    public void Dispose()
    {
        foreach (var c in all) c.Dispose();
        all.Clear();
        byName.Clear();
    }
}
