using System.Globalization;

namespace Zandor;

/// <summary>How one played stage ended, and how long it took in game time from the start press.</summary>
public readonly record struct StageResult(int StageNo, GameState State, double Seconds)
{
    /// <summary>"stage 3: Clear in 14.2s".</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture, $"stage {StageNo}: {State} in {Seconds:F1}s");
}
