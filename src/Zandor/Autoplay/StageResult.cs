using System.Globalization;
using System.Text.RegularExpressions;

namespace Zandor;

/// <summary>How one played stage ended, and how long it took in game time from the start press.</summary>
public readonly record struct StageResult(int StageNo, GameState State, double Seconds)
{
    /// <summary>"stage 3: Clear in 14.2s".</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture, $"stage {StageNo}: {State} in {Seconds:F1}s");

    /// <summary>Reads a line <see cref="Format"/> wrote; false for any other line.</summary>
    public static bool TryParse(string line, out StageResult result)
    {
        var match = Regex.Match(line, @"^stage (\d{1,9}): (Clear|Fall|Melt) in (\d{1,9}\.\d)s$", RegexOptions.CultureInvariant);
        result = match.Success
            ? new StageResult(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), Enum.Parse<GameState>(match.Groups[2].Value),
                double.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture))
            : default;
        return match.Success;
    }
}
