/*
 * Supplies the int conversions that the base row calls to carry values between slider, text field
 * and setter; nothing reaches the setter until Init has run.
 */
using System.Globalization;

namespace Nimbo;

/// <summary>A debug menu row for a whole number: a slider in whole steps and a text field.</summary>
public sealed class DebugMenuIntContent : DebugMenuNumberContent<int>
{
    public delegate int GetParamDelegate();

    public delegate void SetParamDelegate(int value);

    /// <summary>
    /// A starting value outside min to max widens the slider: a getter returning 150 makes the
    /// upper end 150, not 100.
    /// </summary>
    public void Init(string label, GetParamDelegate getDelegate, SetParamDelegate setDelegate, int min = 0, int max = 100)
    {
        ArgumentNullException.ThrowIfNull(getDelegate);
        ArgumentNullException.ThrowIfNull(setDelegate);
        // Rewrapped because C# has no implicit conversion between delegate types, even with
        // matching signatures.
        InitRow(label, new Func<int>(getDelegate), new Action<int>(setDelegate), min, max, wholeNumbers: true);
    }

    /// <summary>
    /// Fractions such as "1.5" and numbers beyond int's range return false, so the base restores
    /// the previous text.
    /// </summary>
    protected override bool TryRead(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    protected override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override int Clamp(int value, float min, float max) => Math.Clamp(value, (int)min, (int)max);

    protected override int FromSlider(float value) => (int)value;

    protected override float ToSlider(int value) => value;
}
