/*
 * Checks that FontFile.Read puts a file's exact bytes into native memory and refuses a file one
 * byte over FontFile.MaxBytes.
 */
namespace Engine.Raylib.Tests;

public sealed class FontFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("font-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public unsafe void A_font_file_is_read_whole_into_native_memory_and_one_past_the_bound_is_refused_before_it_is_read()
    {
        var small = Path.Combine(folder, "small.ttf");
        File.WriteAllBytes(small, [1, 2, 3, 4, 5]);
        // Data points to native memory owned by the file object, so the bytes are copied out
        // before it is disposed.
        using (var file = FontFile.Read(small))
            Assert.Equal([1, 2, 3, 4, 5], new ReadOnlySpan<byte>(file.Data, file.Length).ToArray());

        var huge = Path.Combine(folder, "huge.ttf");
        using (var stream = File.Create(huge)) stream.SetLength(FontFile.MaxBytes + 1); // sparse: nothing is written
        var refused = Assert.Throws<InvalidDataException>(() => FontFile.Read(huge));
        // The bound is 64 * 1024 * 1024 bytes.
        Assert.Contains("more than the 67108864", refused.Message);
    }
}
