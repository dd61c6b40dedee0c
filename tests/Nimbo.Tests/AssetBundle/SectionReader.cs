using System.Buffers.Binary;
using System.Text;

namespace Nimbo.Tests.AssetBundle;

/// <summary>
/// A reader of the manifest's sections written separately from the product's, so a test can check
/// what a file says without trusting the code that wrote it.
/// </summary>
internal sealed class SectionReader(byte[] body)
{
    private int at;

    public sealed record Bundle(string Name, int[] Dependencies, string Hash, long Size, bool Flag);

    public List<Bundle> ReadAll()
    {
        int n = Int();
        var names = Enumerable.Range(0, n).Select(_ => Text()).ToArray();
        var counts = Enumerable.Range(0, n).Select(_ => Int()).ToArray();
        var dependencies = counts.Select(c => Enumerable.Range(0, c).Select(_ => Int()).ToArray()).ToArray();
        var hashes = Enumerable.Range(0, n).Select(_ => Text()).ToArray();
        var sizes = Enumerable.Range(0, n).Select(_ => { long v = BinaryPrimitives.ReadInt64LittleEndian(body.AsSpan(at)); at += 8; return v; }).ToArray();
        var flags = Enumerable.Range(0, n).Select(_ => body[at++] != 0).ToArray();
        Assert.Equal(body.Length, at); // nothing follows the flags
        return [.. Enumerable.Range(0, n).Select(i => new Bundle(names[i], dependencies[i], hashes[i], sizes[i], flags[i]))];
    }

    private int Int()
    {
        int v = BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(at));
        at += 4;
        return v;
    }

    private string Text()
    {
        int length = 0, shift = 0;
        byte b;
        do
        {
            b = body[at++];
            length |= (b & 0x7F) << shift;
            shift += 7;
        } while ((b & 0x80) != 0);
        var s = Encoding.UTF8.GetString(body, at, length);
        at += length;
        return s;
    }
}
