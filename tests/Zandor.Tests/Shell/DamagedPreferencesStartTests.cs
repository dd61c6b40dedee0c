/*
 * Starts the game on many damaged variants of a real preferences file and requires a usable stage
 * each time. A first host writes the sound file, FileDamage derives the variants, and every sample
 * then starts the game twice on the same folder: once to recover, once to read what was stored.
 */
using System.Text;
using CsCheck;
using Engine;
using Engine.Testing;

namespace Zandor.Tests.Shell;

public sealed class DamagedPreferencesStartTests
{
    [Fact]
    public void The_game_starts_on_any_damaged_preferences_file_with_a_record_of_stage_one_or_more_stored()
    {
        byte[] saved;
        using (var first = new TestHost())
        {
            new UserSaveData { StageNo = 7, IsFirstPlay = true }.Save();
            PlayerPrefs.SetInt("volume", 3);
            PlayerPrefs.SetString("name", "blob ✓ 🎮");
            PlayerPrefs.Save();
            saved = File.ReadAllBytes(Path.Combine(first.DataDirectory, PlayerPrefs.FileName));
        }
        // a whole start costs milliseconds: the reader itself meets many more damaged files in the engine's tests
        FileDamage.Of(saved, Encoding.UTF8.GetBytes($$"""{"{{UserSaveData.SaveDataKey}}": 5}""")).Sample(bytes =>
        {
            // Samples run on one thread because the preferences and the game manager are reached
            // through static members.
            using var run = new TestHost();
            var options = new GameHostOptions { DataDirectory = run.DataDirectory, EchoLog = false };
            File.WriteAllBytes(Path.Combine(run.DataDirectory, PlayerPrefs.FileName), bytes);
            int stage;
            using (new GameHost(options)) stage = GameManager.Instance.UserSaveData.StageNo;

            // Not exactly 1, since damage that misses the record can leave stage 7 readable.
            Assert.True(stage >= 1, $"stage {stage}");
            // the next start reads what this one stored
            using (new GameHost(options))
            {
                Assert.True(UserSaveData.IsExist);
                Assert.Equal(stage, UserSaveData.Load().StageNo);
            }
        }, iter: 400, threads: 1);
    }
}
