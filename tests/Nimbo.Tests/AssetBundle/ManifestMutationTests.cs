using System.Text;
using CsCheck;
using Engine;
using Nimbo.AssetBundle;

namespace Nimbo.Tests.AssetBundle;

public sealed class ManifestMutationTests
{
    private static readonly Gen<string> Name = Gen.String[Gen.Char["abcz019/_-"], 1, 12];

    /// <summary>A valid manifest body: distinct names, dependencies by index, any hashes, sizes and flags.</summary>
    private static readonly Gen<byte[]> ValidBody =
        from names in Name.HashSet[0, 8]
        from seed in Gen.Int
        select Encode([.. names], seed);

    /// <summary>One change to a body: overwrite a byte, write a 32-bit value, insert or delete bytes, or cut the end.</summary>
    private static readonly Gen<(int Kind, int Position, int Value)> Mutation =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 4096], Gen.OneOf(Gen.Int, Gen.Const(int.MaxValue), Gen.Const(-1), Gen.Int[0, 300]));

    [Fact]
    public void Mutated_manifests_fail_cleanly_or_read_whole_without_a_crash_a_hang_or_outsized_allocation()
    {
        var outcomes = new int[2];
        Gen.Select(ValidBody, Mutation.Array[1, 4], Gen.Bool).Sample((body, mutations, mutateCompressed) =>
        {
            var file = mutateCompressed ? Mutate(ManifestFiles.Gzip(body), mutations) : ManifestFiles.Gzip(Mutate(body, mutations));
            var bound = 512 * 1024 + 200L * file.Length; // the streams' fixed buffers plus a small multiple of the input
            var allocated = LoadAndCheck(file, outcomes);
            // a path met for the first time (the first read, a runtime message looked up for an
            // exception) pays once for code and resources: what the same file takes again is what
            // the reading itself takes
            if (allocated > bound) allocated = LoadAndCheck(file, outcomes);
            Assert.True(allocated <= bound, $"{allocated} bytes allocated for a {file.Length}-byte file");
        }, iter: 100_000, threads: 1);
        Assert.True(outcomes[0] > 0 && outcomes[1] > 0, $"read {outcomes[0]}, refused {outcomes[1]}");
    }

    /// <summary>Loads the file, checks what came of it and counts the outcome; returns the bytes the load allocated.</summary>
    private static long LoadAndCheck(byte[] file, int[] outcomes)
    {
        var manifest = new CustomAssetBundleManifest();
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            manifest.Load(file);
            foreach (var name in manifest.GetAllAssetBundles())
            {
                foreach (var dependency in manifest.InfoDic[name].Dependencies) Assert.True(manifest.InfoDic.ContainsKey(dependency));
                _ = manifest.GetAllDependencies(name);
            }
            outcomes[0]++;
        }
        catch (InvalidDataException)
        {
            Assert.Empty(manifest.InfoDic); // nothing half-filled
            outcomes[1]++;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static byte[] Mutate(byte[] bytes, (int Kind, int Position, int Value)[] mutations)
    {
        var list = new List<byte>(bytes);
        foreach (var (kind, position, value) in mutations)
        {
            int at = list.Count == 0 ? 0 : position % (list.Count + 1);
            switch (kind)
            {
                case 0 when at < list.Count: list[at] = (byte)value; break;
                case 1: list.InsertRange(Math.Min(at, list.Count), BitConverter.GetBytes(value)); list.RemoveRange(Math.Min(at + 4, list.Count), Math.Min(4, list.Count - Math.Min(at + 4, list.Count))); break;
                case 2: list.InsertRange(at, Enumerable.Repeat((byte)value, 1 + (value & 7))); break;
                case 3: list.RemoveRange(at, Math.Min(1 + (value & 15), list.Count - at)); break;
                case 4: list.RemoveRange(at, list.Count - at); break;
            }
        }
        return [.. list];
    }

    private static byte[] Encode(string[] names, int seed)
    {
        var random = new Random(seed);
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(names.Length);
            foreach (var name in names) writer.Write(name);
            var dependencies = names.Select(_ => Enumerable.Range(0, random.Next(names.Length + 1)).Select(_ => random.Next(names.Length)).ToArray()).ToArray();
            foreach (var d in dependencies) writer.Write(d.Length);
            foreach (var d in dependencies) foreach (var index in d) writer.Write(index);
            foreach (var _ in names) writer.Write(new Hash128((uint)random.Next(), (uint)random.Next(), (uint)random.Next(), (uint)random.Next()).ToString());
            foreach (var _ in names) writer.Write(random.NextInt64());
            foreach (var _ in names) writer.Write(random.Next(2) == 1);
        }
        return buffer.ToArray();
    }
}
