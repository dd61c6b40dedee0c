using Engine;

namespace Zandor;

/// <summary>The damage clock of the floors that hurt: time counted over the contact steps that pass the material test.</summary>
internal static class DamageTick
{
    // physics steps of 0.02 s add up to a hair under 0.5 s in single precision; count that as reached
    private const float Tolerance = 1e-4f;

    /// <summary>Adds one physics step to <paramref name="counter"/>; true when a tick is due, the counter then back at 0.</summary>
    public static bool Advance(ref float counter, float frequency)
    {
        counter += Time.FixedDeltaTime;
        if (counter < frequency - Tolerance) return false;
        counter = 0;
        return true;
    }
}
