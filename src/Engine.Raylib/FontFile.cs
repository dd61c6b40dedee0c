using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// A font file's bytes in native memory, read whole and bounded. The UI font runs to megabytes,
/// which on the managed heap would be a large object whose allocation starts a full collection
/// early in the run; the font library takes the bytes by pointer anyway.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    /// <summary>The largest font file read; a bigger one is refused before any memory is taken.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private nint data;

    private FontFile(nint data, int length)
    {
        this.data = data;
        Length = length;
    }

    public byte* Data => (byte*)data;

    public int Length { get; }

    public static FontFile Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var length = stream.Length;
        if (length > MaxBytes) throw new InvalidDataException($"The font file {path} is {length} bytes, more than the {MaxBytes} a UI font may take.");
        var memory = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        try
        {
            stream.ReadExactly(new Span<byte>(memory, (int)length));
        }
        catch
        {
            NativeMemory.Free(memory);
            throw;
        }
        return new FontFile((nint)memory, (int)length);
    }

    public void Dispose()
    {
        var memory = Interlocked.Exchange(ref data, 0);
        if (memory != 0) NativeMemory.Free((void*)memory);
    }
}
