/*
 * Pins down the rules of MainGameModel: its starting state, the clamping of material rate and
 * health, and the values derived from them. Most tests start from Fresh, since a model that has
 * only been constructed is already in game with no health.
 */
namespace Zandor.Tests.Gameplay;

public class MainGameModelTests
{
    /// <summary>
    /// Initialize is what gives the model its full 100 health; without it the damage and scale
    /// cases would start from 0.
    /// </summary>
    private static MainGameModel Fresh()
    {
        var model = new MainGameModel();
        model.Initialize();
        return model;
    }

    /// <summary>
    /// The material rate set here is reset to 0, but the switch set beside it survives, so
    /// Initialize does not clear everything.
    /// </summary>
    [Fact]
    public void Construction_is_in_game_and_initialize_resets_to_title_keeping_the_debug_switch()
    {
        var model = new MainGameModel { IsDebugShowLoadingInResult = false, MaterialRate = 0.7f };
        Assert.Equal(GameState.InGame, model.State);
        Assert.Equal(0, model.PlayerHp);
        model.Initialize();
        Assert.Equal((GameState.Title, 0f, 100, false), (model.State, model.MaterialRate, model.PlayerHp, model.IsDebugShowLoadingInResult));
    }

    /// <summary>
    /// The boundary belongs to metal: 0.5 is Metal and 0.4999 is still Slime. The deform rate is
    /// one minus the stored rate, so it uses the clamped value: 1.7 is stored as 1 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f, false, MaterialType.Metal, 0f)]
    [InlineData(-0.2f, 0f, true, MaterialType.Slime, 1f)]
    [InlineData(0.5f, 0.5f, false, MaterialType.Metal, 0.5f)]
    [InlineData(0.4999f, 0.4999f, true, MaterialType.Slime, 0.5001f)]
    public void Material_rate_is_clamped_and_flips_at_one_half(float set, float stored, bool isSlime, MaterialType type, float deform)
    {
        var model = Fresh();
        model.SetMaterialRate(set);
        Assert.Equal(stored, model.MaterialRate);
        Assert.Equal(isSlime, model.IsSlime);
        Assert.Equal(type, model.MaterialType);
        // Compared to four decimals because the subtraction can leave a float rounding error.
        Assert.Equal(deform, model.DeformRate, 4);
    }

    [Fact]
    public void Health_is_clamped_between_zero_and_full()
    {
        var model = Fresh();
        for (var i = 0; i < 4; i++) model.TakeDamage(25);
        Assert.Equal(0, model.PlayerHp);
        Assert.False(model.IsPlayerAlive);
        model.TakeDamage(25);
        Assert.Equal(0, model.PlayerHp);
        // Healing 25 must give 25. Had the fifth hit been stored as -25, the result would be 0.
        model.Heal(25);
        Assert.Equal(25, model.PlayerHp);
        model.Heal(500);
        Assert.Equal(Define.PLAYER_MAXHP, model.PlayerHp);
    }

    /// <summary>
    /// The scale runs in a straight line from 0.5 at no health to 1 at full, so 75 gives 0.5 + 75 /
    /// 200 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(75, 0.875f)]
    [InlineData(50, 0.75f)]
    [InlineData(25, 0.625f)]
    [InlineData(0, 0.5f)]
    public void Player_scale_follows_health(int hp, float scale)
    {
        var model = Fresh();
        model.TakeDamage(100 - hp);
        Assert.Equal(scale, model.PlayerScale);
    }

    /// <summary>
    /// Result means clear or failed, and failed means Fall or Melt. Title satisfies none of the
    /// four.
    /// </summary>
    [Theory]
    [InlineData(GameState.Title, false, false, false, false)]
    [InlineData(GameState.InGame, true, false, false, false)]
    [InlineData(GameState.Fall, false, false, true, true)]
    [InlineData(GameState.Melt, false, false, true, true)]
    [InlineData(GameState.Clear, false, true, false, true)]
    public void State_predicates(GameState state, bool inGame, bool clear, bool failed, bool result)
    {
        var model = Fresh();
        model.SetGameState(state);
        Assert.Equal((inGame, clear, failed, result), (model.IsInGame, model.IsClear, model.IsFailed, model.IsResult));
    }
}
