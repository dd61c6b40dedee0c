/*
 * Checks how the bundle configuration behaves when its file is absent, is malformed JSON or holds
 * an unknown value. Instance then reads as null, Problem holds the explanation, and reading a
 * setting such as TimeOutSeconds throws with advice.
 */
using Nimbo.AssetBundle;

namespace Nimbo.Tests.AssetBundle;

public sealed class AssetBundleConfigTests
{
    [Theory]
    [InlineData("[", "is not a valid AssetBundleConfig")]
    [InlineData("""{ "loadType": "Nowhere" }""", "Path: $.loadType")]
    [InlineData(null, "There is no Nimbo.AssetBundle.Config.json")]
    public void A_missing_or_unreadable_configuration_reads_as_none_with_one_line_naming_the_file(string? contents, string problem)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var file = Path.Combine(host.Root, "content", "Resources", AssetBundleConfig.ConfigName + ".json");
        if (contents != null) File.WriteAllText(file, contents);

        // Reading three times shows that a failed read is not reported again: host.Errors must
        // hold one entry for an unreadable file, not three.
        for (var i = 0; i < 3; i++) Assert.Null(AssetBundleConfig.Instance);

        Assert.Contains(problem, AssetBundleConfig.Problem);
        Assert.Contains(AssetBundleConfig.ConfigName, AssetBundleConfig.Problem);
        // an unreadable file is told on the console once; a missing one is told by whoever needs it
        Assert.Equal(contents == null ? [] : [AssetBundleConfig.Problem!], host.Errors);
        var e = Assert.Throws<Engine.ResourceNotFoundException>(() => AssetBundleConfig.TimeOutSeconds);
        Assert.Contains(contents == null ? "add Nimbo.AssetBundle.Config.json" : problem, e.Message);
    }
}
