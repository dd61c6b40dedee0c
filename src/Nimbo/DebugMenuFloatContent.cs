using System.Globalization;

namespace Nimbo;

/// <summary>
/// A debug menu row for a number with a fraction: a slider and a text field showing four decimals.
/// The field turns away anything that is not a finite number.
/// </summary>
public sealed class DebugMenuFloatContent : DebugMenuNumberContent<float>
{
    public delegate float GetParamDelegate();

    public delegate void SetParamDelegate(float value);

    public void Init(string label, GetParamDelegate getDelegate, SetParamDelegate setDelegate, float min = 0, float max = 100)
    {
        ArgumentNullException.ThrowIfNull(getDelegate);
        ArgumentNullException.ThrowIfNull(setDelegate);
        InitRow(label, new Func<float>(getDelegate), new Action<float>(setDelegate), min, max, wholeNumbers: false);
    }

    protected override bool TryRead(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    protected override string Format(float value) => value.ToString("F4", CultureInfo.InvariantCulture);

    protected override float Clamp(float value, float min, float max) => Math.Clamp(value, min, max);

    protected override float FromSlider(float value) => value;

    protected override float ToSlider(float value) => value;
}
