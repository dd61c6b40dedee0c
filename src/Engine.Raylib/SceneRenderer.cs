using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMaterial = Engine.Rendering.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's scene data for each camera: opaque renderers first (depth written, no
/// blending), then transparent ones (render queue 3000 and up) back to front, blended by alpha
/// without writing depth. Material properties, overridden by each renderer's property block, go to
/// the shader uniforms of the same names.
/// </summary>
internal sealed unsafe class SceneRenderer(ShaderCache shaders, MeshCache meshes, TextureCache textures)
{
    private const int TransparentQueue = 3000;
    private static readonly int CullProperty = ShaderProperty.ToId("_Cull");
    private static readonly Comparison<(Camera Camera, int Order)> ByDepth = static (a, b) =>
        a.Camera.Depth != b.Camera.Depth ? a.Camera.Depth.CompareTo(b.Camera.Depth) : a.Order.CompareTo(b.Order);
    private static readonly Comparison<DrawItem> ByQueue = static (a, b) =>
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.Queue >= TransparentQueue && a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Order.CompareTo(b.Order);
    };

    private readonly List<(Camera Camera, int Order)> cameras = [];
    private readonly List<DrawItem> items = [];
    private readonly SceneUniforms scene = new();
    private readonly EngineMaterial fallback = new(Shaders.Lit, "Default");
    private int pass;

    /// <summary>The frame number meshes are stamped with when drawn.</summary>
    public int Frame { get; set; }

    /// <summary>Draws every enabled camera in depth order into the current target; clears to black when there is none.</summary>
    public void DrawCameras(int width, int height)
    {
        cameras.Clear();
        var all = Camera.All;
        for (var i = 0; i < all.Count; i++) cameras.Add((all[i], i));
        cameras.Sort(ByDepth);
        if (cameras.Count == 0) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        foreach (var (camera, _) in cameras) DrawCamera(camera, width, height);
    }

    /// <summary>Clears as the camera asks and draws what its culling mask lets through, into the current target.</summary>
    public void DrawCamera(Camera camera, int width, int height)
    {
        pass++;
        var eye = camera.Transform.Position;
        var aspect = (float)width / height;
        var near = MathF.Max(camera.NearClipPlane, 1e-4f);
        var far = MathF.Max(camera.FarClipPlane, near * 1.001f);
        var projection = camera.Orthographic
            ? ViewMath.Orthographic(MathF.Max(camera.OrthographicSize, 1e-4f), aspect, near, far)
            : ViewMath.Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f), aspect, near, far);
        var view = ViewMath.View(eye, camera.Transform.Rotation);

        Rlgl.DrawRenderBatchActive();
        Clear(camera);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // Raylib's matrices are the transposes of System.Numerics' row-vector ones
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        try
        {
            SetSceneUniforms(eye);
            Collect(camera, eye);
            foreach (var item in items) Draw(item);
        }
        finally
        {
            items.Clear();
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
    }

    private static void Clear(Camera camera)
    {
        Rlgl.EnableDepthMask();
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var (r, g, b, _) = camera.BackgroundColor.ToBytes();
                RL.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
                break;
            case CameraClearFlags.Depth:
                // glClear leaves masked-out colour channels alone: this clears depth only
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void SetSceneUniforms(Vector3 eye)
    {
        scene.CameraPosition = eye;
        var ambient = RenderSettings.AmbientLight;
        scene.Ambient = new Vector3(ambient.R, ambient.G, ambient.B);
        var count = 0;
        var lights = Light.All;
        for (var i = 0; i < lights.Count && count < SceneUniforms.MaxLights; i++)
        {
            var light = lights[i];
            var t = light.Transform;
            scene.LightVectors[count] = light.Type == LightType.Directional ? new Vector4(t.Forward, 0) : new Vector4(t.Position, 1);
            var c = light.Color;
            scene.LightColors[count] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, light.Range);
            count++;
        }
        scene.LightCount = count;
        scene.FogColor = RenderSettings.FogColor.ToVector4();
        scene.FogRange = new Vector3(RenderSettings.FogEnabled ? 1 : 0, RenderSettings.FogStart, RenderSettings.FogEnd);
        scene.Time = Time.TimeSinceStart;
    }

    private void Collect(Camera camera, Vector3 eye)
    {
        var all = Renderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer renderer || renderer.Mesh is not { } mesh) continue;
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            var gpu = meshes.Get(mesh, Frame);
            if (gpu == null) continue;
            var material = renderer.SharedMaterial ?? fallback;
            var world = renderer.Transform.LocalToWorldMatrix;
            var distance = material.RenderQueue >= TransparentQueue ? Vector3.DistanceSquared(Vector3.Transform(gpu.LocalCenter, world), eye) : 0;
            items.Add(new DrawItem(renderer, gpu, material, shaders.Get(material.Shader), world, material.RenderQueue, distance, items.Count));
        }
        items.Sort(ByQueue);
    }

    private void Draw(in DrawItem item)
    {
        var shader = item.Shader;
        if (shader.ScenePass != pass)
        {
            shader.SetScene(scene);
            shader.ScenePass = pass;
        }
        var block = item.Renderer.PropertyBlock;
        var material = item.Material;
        foreach (var p in shader.Properties)
        {
            if (p.Kind == UniformKind.Float)
            {
                var value = block.TryGetFloat(p.Id, out var f) || material.TryGetFloat(p.Id, out f) ? f : p.Default.X;
                shader.SetFloat(p.Location, value);
            }
            else
            {
                var value = block.TryGetColor(p.Id, out var c) || material.TryGetColor(p.Id, out c) ? c.ToVector4() : p.Default;
                shader.SetVector(p, value);
            }
        }
        var samplers = shader.Samplers;
        for (var slot = 0; slot < samplers.Length; slot++)
        {
            var id = samplers[slot].Id;
            var texture = block.TryGetTexture(id, out var t) || material.TryGetTexture(id, out t) ? t : null;
            shader.Material.Maps[slot].Texture = texture == null ? WhiteTexture : textures.Get(texture);
        }

        var cull = block.TryGetFloat(CullProperty, out var mode) || material.TryGetFloat(CullProperty, out mode) ? mode : 2;
        if (cull < 0.5f) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            // the engine's front faces wind clockwise on screen, which OpenGL calls back faces
            Rlgl.SetCullFace(cull < 1.5f ? 1 : 0);
        }
        SetBlending(item.Queue >= TransparentQueue);
        RL.DrawMesh(item.Mesh.Mesh, shader.Material, Matrix4x4.Transpose(item.World));
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> into the current target, in clip space, as a renderer of
    /// <paramref name="shader"/> would be drawn (opaque or <paramref name="transparent"/>), every
    /// sampler showing <paramref name="texture"/>: the graphics driver builds its code for that way
    /// of drawing on such a first draw.
    /// </summary>
    public void DrawOnce(CompiledShader shader, GpuMesh mesh, bool transparent, Raylib_cs.Texture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        try
        {
            for (var slot = 0; slot < shader.Samplers.Length; slot++) shader.Material.Maps[slot].Texture = texture;
            Rlgl.EnableBackfaceCulling();
            SetBlending(transparent);
            RL.DrawMesh(mesh.Mesh, shader.Material, Matrix4x4.Identity);
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
    }

    /// <summary>Transparent draws blend by alpha and leave depth alone; opaque ones write depth unblended.</summary>
    private static void SetBlending(bool transparent)
    {
        if (transparent)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>What a sampler shows when the material sets no texture.</summary>
    public static Raylib_cs.Texture2D WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private readonly record struct DrawItem(
        MeshRenderer Renderer, GpuMesh Mesh, EngineMaterial Material, CompiledShader Shader,
        Matrix4x4 World, int Queue, float Distance, int Order);
}
