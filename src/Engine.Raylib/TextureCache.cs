using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and again whenever the texture's version
/// changes. Rows are uploaded as the engine stores them (row 0 at the bottom), so texture coordinate
/// v = 0 is the bottom of the image in 3D; 2D drawing flips with a negative source height.
/// A copy not asked for in <see cref="IdleFrames"/> frames is freed (so textures of unloaded scenes do
/// not pile up): ask for a texture in every frame that draws it, rather than keeping the GPU handle.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go unasked before its GPU copy is freed.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> idle = [];

    public int Count => entries.Count;

    /// <summary>The frame being drawn; the backend advances it.</summary>
    public int Frame { get; internal set; }

    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                if (entry.LastUsedFrame != Frame) entries[texture] = entry with { LastUsedFrame = Frame };
                return entry.Gpu;
            }
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                fixed (byte* data = texture.RawData) Raylib_cs.Raylib.UpdateTexture(entry.Gpu, data);
                entries[texture] = entry with { Version = texture.Version, LastUsedFrame = Frame };
                return entry.Gpu;
            }
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }
        Texture2D gpu;
        fixed (byte* data = texture.RawData)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.FilterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
        entries[texture] = new Entry(gpu, texture.Version, Frame);
        return gpu;
    }

    /// <summary>Frees the copies not asked for in the last <see cref="IdleFrames"/> frames.</summary>
    public void Sweep()
    {
        foreach (var (texture, entry) in entries)
            if (Frame - entry.LastUsedFrame > IdleFrames) idle.Add(texture);
        foreach (var texture in idle) Release(texture);
        idle.Clear();
    }

    /// <summary>Frees the GPU copy of <paramref name="texture"/>.</summary>
    public void Release(EngineTexture texture)
    {
        if (!entries.Remove(texture, out var entry)) return;
        Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }

    private readonly record struct Entry(Texture2D Gpu, int Version, int LastUsedFrame);
}
