using System.Globalization;
using Engine;
using Engine.UI;
using R3;

namespace Nimbo;

/// <summary>
/// A debug menu row for a number with a fraction: a slider and a text field showing four decimals.
/// It starts from the getter's value; the field reads numbers the same way in every language
/// setting and turns away anything that is not a finite number.
/// </summary>
public sealed class DebugMenuFloatContent : DebugMenuContentBase
{
    public delegate float GetParamDelegate();

    public delegate void SetParamDelegate(float value);

    public Slider? slider;
    public InputField? inputField;
    public float defaultValue;
    public float currentValue;

    private SetParamDelegate? setDelegate;
    private float appliedValue;
    private bool applied;

    public void Init(string label, GetParamDelegate getDelegate, SetParamDelegate setDelegate, float min = 0, float max = 100)
    {
        ArgumentNullException.ThrowIfNull(getDelegate);
        ArgumentNullException.ThrowIfNull(setDelegate);
        Init(label);
        var value = getDelegate();
        slider!.WholeNumbers = false;
        slider.MinValue = Math.Min(value, min);
        slider.MaxValue = Math.Max(value, max);
        defaultValue = currentValue = value;
        slider.SetValueWithoutNotify(value);
        inputField!.SetValueWithoutNotify(Format(value));
        this.setDelegate = setDelegate;
        slider.OnValueChanged.Subscribe(this, static (v, row) => row.currentValue = v).AddTo(this);
        inputField.OnEndEdit.Subscribe(this, static (text, row) => row.Typed(text)).AddTo(this);
    }

    public override void ResetValue()
    {
        setDelegate?.Invoke(defaultValue);
        currentValue = defaultValue;
        if (slider.Exists()) slider!.Value = defaultValue;
    }

    protected override void Update()
    {
        // exact comparison on purpose: any change at all is passed on
        if (setDelegate == null || (applied && currentValue.Equals(appliedValue))) return;
        applied = true;
        appliedValue = currentValue;
        slider!.SetValueWithoutNotify(currentValue);
        inputField!.SetValueWithoutNotify(Format(currentValue));
        setDelegate(currentValue);
    }

    private void Typed(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            currentValue = Math.Clamp(value, slider!.MinValue, slider.MaxValue);
        else inputField!.SetValueWithoutNotify(Format(currentValue));
    }

    private static string Format(float value) => value.ToString("F4", CultureInfo.InvariantCulture);
}
