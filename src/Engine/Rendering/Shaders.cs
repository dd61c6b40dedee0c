namespace Engine.Rendering;

/// <summary>Names of the shaders the backend provides.</summary>
public static class Shaders
{
    /// <summary>Lit with the scene's lights: colour × texture, with "_Glossiness".</summary>
    public const string Lit = "Lit";

    /// <summary>Colour × texture, no lighting.</summary>
    public const string Unlit = "Unlit";
}
