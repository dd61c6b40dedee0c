using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>What every shader gets per camera: the eye, the lights, ambient, fog and time.</summary>
internal sealed class SceneUniforms
{
    public const int MaxLights = ShaderChunks.MaxLights;

    public Vector3 CameraPosition;
    public Vector3 Ambient;
    public int LightCount;
    public readonly Vector4[] LightVectors = new Vector4[MaxLights];
    public readonly Vector4[] LightColors = new Vector4[MaxLights];
    public Vector4 FogColor;
    public Vector3 FogRange;
    public float Time;
}
