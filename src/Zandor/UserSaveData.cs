using System.Text.Json.Serialization;
using Nimbo;

namespace Zandor;

/// <summary>The player's progress: the stage to play next and the first-play flag, stored encrypted.</summary>
public sealed class UserSaveData : JsonSaveData<UserSaveData>
{
    // both are always written, so a stored record lacking one (a damaged member name) is not one of ours
    /// <summary>1-based number of the stage the player is to play next.</summary>
    [JsonRequired] public int StageNo { get; set; }

    [JsonRequired] public bool IsFirstPlay { get; set; }

    /// <summary>0-based stage index; 0 whenever <see cref="StageNo"/> is 0 or less.</summary>
    [JsonIgnore] public int StageIndex => StageNo > 0 ? StageNo - 1 : 0;

    [JsonIgnore] public bool IsAdStage => StageNo > 1;

    public void SetDefault()
    {
        IsFirstPlay = true;
        StageNo = 1;
    }

    /// <summary>Advances the stage in memory only, stopping at the largest number; see <see cref="IncrementStageNoAndSave"/>.</summary>
    public void IncrementStageNo()
    {
        if (StageNo < int.MaxValue) StageNo++;
    }

    /// <summary>
    /// Advances the stage and stores the record at once, so a cleared stage survives a restart or
    /// a crash. The stage-clear path calls this rather than <see cref="IncrementStageNo"/>.
    /// </summary>
    public void IncrementStageNoAndSave()
    {
        IncrementStageNo();
        Save();
    }

    public void SetStageNo(int stageNo) => StageNo = stageNo;

    /// <summary>Every stored record starts at stage 1 and only counts up.</summary>
    protected override void CheckLoaded()
    {
        if (StageNo < 1) throw new InvalidDataException($"The stored stage number {StageNo} is below 1.");
    }
}
