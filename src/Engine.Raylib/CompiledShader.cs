using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A shader on the GPU with its uniform locations: the scene uniforms the backend sets per camera,
/// and the material-property uniforms it sets per draw. Samplers take material map slots, which
/// Raylib binds when it draws a mesh.
/// </summary>
internal sealed unsafe class CompiledShader : IDisposable
{
    /// <summary>Texture slots Raylib binds as 2D textures (albedo to height).</summary>
    public const int MaxSamplers = 7;

    private readonly int cameraPosition, ambientLight, lightCount, lightVectors, lightColors, fogColor, fogRange, time;

    public CompiledShader(string name, Shader shader, List<UniformDeclaration> uniforms, Engine.Rendering.ShaderSource? source)
    {
        Name = name;
        Shader = shader;
        Source = source;
        Material = RL.LoadMaterialDefault();
        Material.Shader = shader;
        cameraPosition = Location("_CameraPosition");
        ambientLight = Location("_AmbientLight");
        lightCount = Location("_LightCount");
        lightVectors = Location("_LightVectors");
        lightColors = Location("_LightColors");
        fogColor = Location("_FogColor");
        fogRange = Location("_FogRange");
        time = Location("_Time");
        // the backend sets colours itself; Raylib's own colour uniforms stay unused
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = -1;
        var properties = new List<Property>();
        var samplers = new List<Property>();
        foreach (var u in uniforms)
        {
            var location = Location(u.Name);
            if (location < 0) continue; // declared but optimised away
            var id = Engine.Rendering.ShaderProperty.ToId(u.Name);
            if (u.Kind != UniformKind.Sampler2D) properties.Add(new Property(id, u.Kind, location, u.Default));
            else if (samplers.Count < MaxSamplers) samplers.Add(new Property(id, u.Kind, location, u.Default));
            else Debug.LogWarning($"Shader \"{name}\": only {MaxSamplers} textures are supported; \"{u.Name}\" stays unbound.");
        }
        for (var slot = 0; slot < MaxSamplers; slot++)
        {
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = slot < samplers.Count ? samplers[slot].Location : -1;
            Material.Maps[slot].Texture = default;
        }
        Properties = [.. properties];
        Samplers = [.. samplers];
    }

    public string Name { get; }

    public Shader Shader { get; }

    /// <summary>What it was compiled from, to notice a new registration under the same name.</summary>
    public Engine.Rendering.ShaderSource? Source { get; }

    /// <summary>The Raylib material that carries the shader and the bound textures into a draw.</summary>
    public Material Material;

    public Property[] Properties { get; }

    /// <summary>Sampler uniforms in slot order.</summary>
    public Property[] Samplers { get; }

    /// <summary>The camera pass whose scene uniforms were last set, so each pass sets them once.</summary>
    public int ScenePass { get; set; } = -1;

    public void SetScene(SceneUniforms scene)
    {
        SetVec3(cameraPosition, scene.CameraPosition);
        SetVec3(ambientLight, scene.Ambient);
        if (lightCount >= 0) RL.SetShaderValue(Shader, lightCount, scene.LightCount, ShaderUniformDataType.Int);
        if (lightVectors >= 0) RL.SetShaderValueV(Shader, lightVectors, scene.LightVectors, ShaderUniformDataType.Vec4, SceneUniforms.MaxLights);
        if (lightColors >= 0) RL.SetShaderValueV(Shader, lightColors, scene.LightColors, ShaderUniformDataType.Vec4, SceneUniforms.MaxLights);
        if (fogColor >= 0) RL.SetShaderValue(Shader, fogColor, scene.FogColor, ShaderUniformDataType.Vec4);
        SetVec3(fogRange, scene.FogRange);
        if (time >= 0) RL.SetShaderValue(Shader, time, scene.Time, ShaderUniformDataType.Float);
    }

    public void SetFloat(int location, float value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);

    public void SetVector(in Property property, Vector4 value)
    {
        if (property.Kind == UniformKind.Vec3) RL.SetShaderValue(Shader, property.Location, new Vector3(value.X, value.Y, value.Z), ShaderUniformDataType.Vec3);
        else RL.SetShaderValue(Shader, property.Location, value, ShaderUniformDataType.Vec4);
    }

    private void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    private int Location(string uniform) => RL.GetShaderLocation(Shader, uniform);

    public void Dispose()
    {
        RL.UnloadShader(Shader);
        // the maps belong to the material; the shader and textures are freed elsewhere
        RL.MemFree(Material.Maps);
        Material.Maps = null;
    }

    public readonly record struct Property(int Id, UniformKind Kind, int Location, Vector4 Default);
}
