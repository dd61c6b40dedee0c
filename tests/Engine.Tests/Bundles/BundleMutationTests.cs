/*
 * Fuzzes the bundle reader: random damage to a valid bundle must end in a successful load or an
 * InvalidDataException. Each round damages its own copy of one shared bundle, opens it and
 * requests every listed asset as three types. Any other exception escapes the round and fails the
 * test.
 */
using System.Text;
using CsCheck;
using Engine.Bundles;
using Engine.Catalog;

namespace Engine.Tests.Bundles;

public sealed class BundleMutationTests
{
    private static readonly byte[] Valid = new BundleWriter("ui/title")
        .AddAsset("greeting", "TextAsset", Encoding.UTF8.GetBytes("hello there"))
        .AddAsset("blob", "Bytes", [1, 2, 3, 4, 5, 6, 7, 8])
        .AddAsset("settings", AssetDecoders.ConfigTypeName, Encoding.UTF8.GetBytes("""{ "speed": 2 }"""))
        .AddScene("Stage1")
        .ToArray();

    [Fact]
    public void Mutated_bundle_files_open_and_load_or_are_refused_as_invalid_data_and_nothing_else()
    {
        var outcomes = new int[2];
        // overwritten bytes anywhere, and now and then a file cut short
        Gen.Select(Gen.Int[0, Valid.Length - 1].Array[1, 6], Gen.Byte.Array[1, 6], Gen.Int[-Valid.Length, Valid.Length]).Sample((positions, values, cut) =>
        {
            var bytes = (byte[])Valid.Clone();
            // Positions may repeat and values are reused in turn when there are fewer of them.
            for (int i = 0; i < positions.Length; i++) bytes[positions[i]] = values[i % values.Length];
            // Zero or a negative cut leaves the length alone.
            if (cut > 0) bytes = bytes[..cut];
            try
            {
                var bundle = Bundle.LoadFromMemory(bytes);
                foreach (var name in bundle.AssetNames)
                {
                    _ = bundle.LoadAsset<TextAsset>(name);
                    _ = bundle.LoadAsset<byte[]>(name);
                    _ = bundle.LoadAsset<Settings>(name);
                }
                outcomes[0]++;
            }
            catch (InvalidDataException)
            {
                // Counts refusals on opening as well as on loading an asset. The plain increments
                // rely on the single thread requested below.
                outcomes[1]++;
            }
        }, iter: 20_000, threads: 1);
        // Both outcomes must occur, or the run would have exercised just one path.
        Assert.True(outcomes[0] > 0 && outcomes[1] > 0, $"opened {outcomes[0]}, refused {outcomes[1]}");
    }

    public sealed class Settings
    {
        public int speed;
    }
}
