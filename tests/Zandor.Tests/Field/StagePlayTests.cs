/*
 * Plays the shipped stages through a FieldFixture, with a small bot subscribed to the player's
 * fixed updates. At each step the bot asks the field for the obstacle to meet and sets the
 * material once it is close enough. One test plays correctly and must clear unhurt, one plays
 * wrongly on floor obstacles and must lose, and the last uses no bot and keeps one material
 * throughout.
 */
using Engine;
using R3;

namespace Zandor.Tests.Field;

public class StagePlayTests
{
    // how far ahead of its front the character takes on the material of the next obstacle
    private const float Lead = 0.6f;

    /// <summary>
    /// The range is fixed, so a stage added after the thirtieth is not played here until this range
    /// and the one below grow.
    /// </summary>
    public static TheoryData<int> Stages => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_stage_is_cleared_unhurt_in_20_to_60_seconds_by_taking_the_passing_material_at_each_obstacle(int stage)
    {
        using var f = new FieldFixture(() => StageLibrary.Load()[stage - 1], walkSpeed: PlayerTemplate.WalkSpeed);
        const float r = FieldFixture.CharacterRadius;
        using var bot = f.Player.FixedUpdateAsObservable().Subscribe(_ =>
        {
            // z is the character's centre, so z - r is its back and z + r its front.
            var z = f.Player.Tr.Position.Z;
            var next = f.Field.ObstacleToMeet(z - r, z + r, Lead);
            // With an obstacle starting at 5, the change comes once the front reaches 4.4. An
            // obstacle without a passing material leaves the current one alone.
            if (next?.PassingMaterial is { } material && next.NearZ <= z + r + Lead) f.SetMaterial(material);
        });

        // The limit of 70 lies above the allowed 60, so a slightly slow stage still finishes and
        // fails on its time, with the figure shown.
        var cleared = f.RunUntil(() => FieldFixture.Model.IsResult, 70);

        Assert.True(cleared, $"stage {stage} still running at z {f.Player.Tr.Position.Z:0.0} after {f.Seconds:0} s");
        // A result is also reached by falling or melting, so the state itself has to be checked.
        Assert.Equal(GameState.Clear, FieldFixture.Model.State);
        Assert.Equal(Define.PLAYER_MAXHP, FieldFixture.Model.PlayerHp);
        Assert.InRange(f.Seconds, 20, 60);
    }

    /// <summary>
    /// Starts at 2 because the first stage's obstacles are all walls, which hold a wrong material
    /// back instead of ending the game.
    /// </summary>
    public static TheoryData<int> StagesAfterTheFirst => [.. Enumerable.Range(2, 29)];

    [Theory]
    [MemberData(nameof(StagesAfterTheFirst))]
    public void From_the_second_stage_on_the_wrong_material_on_the_floors_loses(int stage)
    {
        using var f = new FieldFixture(() => StageLibrary.Load()[stage - 1], walkSpeed: PlayerTemplate.WalkSpeed);
        const float r = FieldFixture.CharacterRadius;
        // the right material at walls and doors, which would only hold the wrong one back
        using var bot = f.Player.FixedUpdateAsObservable().Subscribe(_ =>
        {
            var z = f.Player.Tr.Position.Z;
            var next = f.Field.ObstacleToMeet(z - r, z + r, Lead);
            // Returning early leaves material assigned for the line below.
            if (next?.PassingMaterial is not { } material || next.NearZ > z + r + Lead) return;
            f.SetMaterial(next.IsFloor ? (material == MaterialType.Slime ? MaterialType.Metal : MaterialType.Slime) : material);
        });

        f.RunUntil(() => FieldFixture.Model.IsResult, 70);

        // IsFailed covers both Fall and Melt, so either ending passes; a run still in progress
        // does not.
        Assert.True(FieldFixture.Model.IsFailed, $"stage {stage} ended {FieldFixture.Model.State}");
    }

    /// <summary>
    /// For the InGame rows the run is expected to use up its whole limit without a result.
    /// </summary>
    [Theory]
    [InlineData(1, MaterialType.Slime, GameState.InGame)]
    [InlineData(2, MaterialType.Metal, GameState.Fall)]
    [InlineData(3, MaterialType.Metal, GameState.InGame)]
    [InlineData(4, MaterialType.Slime, GameState.Fall)]
    [InlineData(5, MaterialType.Slime, GameState.Melt)]
    public void Staying_one_material_the_whole_way_fails_where_the_stage_asks_for_the_other(int stage, MaterialType material, GameState ending)
    {
        // a wall or a door holds the wrong material back for good; glass and grills drop it, water melts it
        using var f = new FieldFixture(() => StageLibrary.Load()[stage - 1], material);

        f.RunUntil(() => FieldFixture.Model.IsResult, 40);

        Assert.Equal(ending, FieldFixture.Model.State);
        // InGame alone could also mean still walking, so the position shows that the character was
        // stopped near the start.
        if (ending == GameState.InGame) Assert.True(f.Player.Tr.Position.Z < 9, "held at the first wall or door");
    }
}
