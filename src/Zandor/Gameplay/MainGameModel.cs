namespace Zandor;

/// <summary>
/// The state of the stage being played: game state, material blend and health. Lives for the
/// whole run and is reset at the start of every stage; it raises no events — dependants watch its
/// values once per frame.
/// </summary>
public sealed class MainGameModel : SingletonClass<MainGameModel>
{
    public GameState State { get; set; } = GameState.InGame;

    /// <summary>0 is pure slime, 1 pure metal.</summary>
    public float MaterialRate { get; set; }

    public int PlayerHp { get; set; }

    /// <summary>Whether the result screen's buttons reload the stage behind the transition curtain.</summary>
    public bool IsDebugShowLoadingInResult { get; set; } = true;

    public bool IsInGame => State == GameState.InGame;

    public bool IsClear => State == GameState.Clear;

    public bool IsFailed => State is GameState.Fall or GameState.Melt;

    public bool IsResult => State is GameState.Fall or GameState.Melt or GameState.Clear;

    /// <summary>How soft the character is.</summary>
    public float DeformRate => 1f - MaterialRate;

    public bool IsSlime => MaterialRate < 0.5f;

    public MaterialType MaterialType => IsSlime ? MaterialType.Slime : MaterialType.Metal;

    /// <summary>1 at full health, 0.5 at none.</summary>
    public float PlayerScale => (float)PlayerHp / Define.PLAYER_MAXHP * 0.5f + 0.5f;

    public bool IsPlayerAlive => PlayerHp > 0;

    public void Initialize()
    {
        State = GameState.Title;
        MaterialRate = 0;
        PlayerHp = Define.PLAYER_MAXHP;
    }

    public void SetGameState(GameState state) => State = state;

    public void SetMaterialRate(float rate) => MaterialRate = Math.Clamp(rate, 0f, 1f);

    public void TakeDamage(int damage) => PlayerHp = Math.Clamp(PlayerHp - damage, 0, Define.PLAYER_MAXHP);

    public void Heal(int heal) => PlayerHp = Math.Clamp(PlayerHp + heal, 0, Define.PLAYER_MAXHP);
}
