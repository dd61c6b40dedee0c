/*
 * Runs BuildVersionText against a configuration file written for the test and checks what its
 * label becomes after one frame. The version comes from the host options and the build number from
 * the file, so 2.3.4 and 57 give "Ver.2.3.4(#57)" when debug mode is on.
 */
using Engine;
using Engine.UI;
using Platform.Devices;

namespace Zandor.Tests.UI;

public sealed class BuildVersionTextTests
{
    [Theory]
    [InlineData("android", true, "Ver.2.3.4(#57)")]
    [InlineData("iphone", true, "Ver.2.3.4(#57)")]
    [InlineData("android", false, null)]
    public void The_label_shows_the_bundle_version_and_build_number_in_debug_builds_and_goes_in_release(string device, bool debug, string? shown)
    {
        var root = Directory.CreateTempSubdirectory("zandor-version-").FullName;
        try
        {
            var resources = Directory.CreateDirectory(Path.Combine(root, "content", "Resources")).FullName;
            // The file is written before the host is created on this content folder, so the
            // settings are in place when the component reads them.
            File.WriteAllText(Path.Combine(resources, "Nimbo.Basic.Config.json"),
                $$"""{ "isDebugMode": {{(debug ? "true" : "false")}}, "buildNumber": "57", "encryptHashKey": "0123456789abcdef" }""");
            using var host = new GameHost(new GameHostOptions
            {
                DataDirectory = Path.Combine(root, "data"),
                ContentDirectory = Path.Combine(root, "content"),
                EchoLog = false,
                Device = DeviceProfiles.Find(device)!,
                Version = "2.3.4",
            });
            var text = UiFactory.CreateText("Version", UiFactory.CreateCanvas("Canvas", new(1080, 1920)).Transform, "");
            text.SceneObject.AddComponent<BuildVersionText>();

            host.RunFrames(1);

            if (shown == null)
            {
                // In release the whole label object is removed, and its text must never have been
                // filled in.
                Assert.False(text.SceneObject.Exists());
                Assert.Equal("", text.Value);
            }
            else Assert.Equal(shown, text.Value);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this deletion
            // runs.
            Directory.Delete(root, recursive: true);
        }
    }
}
