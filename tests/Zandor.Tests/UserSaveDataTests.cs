/*
 * Checks the saved progress record: its storage key, the values derived from the stage number, its
 * stored form and its survival across restarts. The storage tests create a ConfiguredHost first,
 * then write with Save and read back with Load.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Nimbo;
using Nimbo.Tests;

namespace Zandor.Tests;

public class UserSaveDataTests
{
    /// <summary>
    /// The literal pins the key, because records already stored under it would not be found under
    /// another.
    /// </summary>
    [Fact]
    public void TheRecordIsStoredUnderBase64OfItsFullName() =>
        Assert.Equal("WmFuZG9yLlVzZXJTYXZlRGF0YQ==", UserSaveData.SaveDataKey);

    /// <summary>
    /// The index is the stage number less one, but never below zero: 10 gives 9 and −5 gives 0. Of
    /// these cases, those from stage 2 up are ad stages.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(10, 9, true)]
    [InlineData(-5, 0, false)]
    public void StageIndexAndAdStageFollowTheStageNumber(int stageNo, int stageIndex, bool isAdStage)
    {
        var record = new UserSaveData();
        record.SetStageNo(stageNo);
        Assert.Equal((stageIndex, isAdStage), (record.StageIndex, record.IsAdStage));
    }

    [Fact]
    public void AFirstStartStoresStageOneAndFirstPlayAsCompactJson()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var record = UserSaveData.Load();
        Assert.Equal((0, false, false), (record.StageNo, record.IsFirstPlay, UserSaveData.IsExist));

        record.SetDefault();
        record.Save();

        var bytes = Convert.FromBase64String(PlayerPrefs.GetString(UserSaveData.SaveDataKey));
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(ConfiguredHost.Key[..16]);
        // The first 16 bytes are the initialization vector and the rest is the ciphertext. Zero
        // padding is not removed on decryption, hence the trim below.
        var plain = aes.DecryptCbc(bytes.AsSpan(16), bytes[..16], PaddingMode.Zeros);
        Assert.Equal("""{"StageNo":1,"IsFirstPlay":true}""", Encoding.UTF8.GetString(plain).TrimEnd('\0'));
    }

    [Fact]
    public void ClearingAStageWithIncrementAndSaveSurvivesARestart()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var record = new UserSaveData();
        record.SetDefault();
        record.Save();

        record.IncrementStageNoAndSave();
        Assert.Equal(2, record.StageNo);
        host.Restart();
        var loaded = UserSaveData.Load();
        Assert.Equal((2, true), (loaded.StageNo, loaded.IsFirstPlay));

        // the plain increment stays in memory until the owner saves
        loaded.IncrementStageNo();
        // The record in memory had reached 3, but the restart must bring back the stored 2.
        host.Restart();
        Assert.Equal(2, UserSaveData.Load().StageNo);
        Assert.Empty(host.Errors);
    }
}
