/*
 * Checks how the basic configuration is loaded, read and overridden through the static
 * BasicConfig. Each test first builds a ConfiguredHost, since the configuration is read from the
 * content folder of the running host. The host must stay alive until the last assertion; disposing
 * it ends the run and deletes its folders.
 */
using Engine;

namespace Nimbo.Tests;

public class BasicConfigTests
{
    [Fact]
    public void TheShippedConfigurationLoadsWithAUsableSaveKey()
    {
        using var host = new ConfiguredHost();
        var config = BasicConfig.Required;

        Assert.Same(config, BasicConfig.Instance);
        // The length check comes first because the slice below throws on a shorter key.
        Assert.True(config.EncryptHashKey.Length >= 16);
        Assert.True(config.EncryptHashKey[..16].All(char.IsAscii));
        Assert.NotNull(config.BuildNumber);
    }

    [Fact]
    public void FieldsAreReadByTheirAuthoredNames()
    {
        // The spec is written once by name and once as the number 1, which must read as
        // Spec.Medium. The iOS list is left out, and must come back empty, not null.
        using var host = new ConfiguredHost("""
            {
              "androidGpuList": [ { "spec": "High", "gpuName": "Adreno", "modelNumber": 600 }, { "spec": 1, "gpuName": "Mali-G", "modelNumber": 72 } ],
              "isProduction": true, "isSandBox": true, "isPurchaseValid": true, "isDebugMode": true,
              "buildVersion": "2.1.0", "encryptHashKey": "0123456789abcdefXYZ", "buildNumber": "417"
            }
            """);
        var config = BasicConfig.Required;

        Assert.Equal([new GpuData(Spec.High, "Adreno", 600), new GpuData(Spec.Medium, "Mali-G", 72)], config.AndroidGpuList);
        Assert.Empty(config.IOSGpuList);
        Assert.True(config.IsProduction && config.IsSandBox && config.IsPurchaseValid && config.IsDebugMode);
        Assert.Equal(("2.1.0", "0123456789abcdefXYZ", "417"), (config.BuildVersion, config.EncryptHashKey, config.BuildNumber));
    }

    [Fact]
    public void OverridingDebugModeWinsOverTheSettingUntilCleared()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        BasicConfig.OverrideDebugMode(false);
        Assert.False(BasicConfig.Required.IsDebugMode);
        BasicConfig.OverrideDebugMode(null);
        Assert.True(BasicConfig.Required.IsDebugMode);

        // With the setting now false, only the override can make the log active.
        host.WriteConfig(ConfiguredHost.Config(debugMode: false));
        host.Restart();
        BasicConfig.OverrideDebugMode(true);
        Assert.True(NimboDebug.IsActiveLog);
    }

    [Fact]
    public void AMissingConfigurationFailsEveryReaderAndIsLookedUpAgain()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        // Deleted before the restart, so the new run starts with no file to load.
        File.Delete(host.ConfigPath);
        host.Restart();

        Assert.Null(BasicConfig.Instance);
        var failure = Assert.Throws<ResourceNotFoundException>(() => BasicConfig.Required);
        Assert.Contains("Nimbo.Basic.Config", failure.Message);
        Assert.Throws<ResourceNotFoundException>(() => NimboDebug.Log("x"));

        // No restart here: the earlier miss must not be remembered.
        host.WriteConfig(ConfiguredHost.Config());
        Assert.NotNull(BasicConfig.Instance);
        NimboDebug.Log("x");
    }
}
