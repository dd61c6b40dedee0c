using System.Globalization;
using Engine;
using Engine.UI;
using R3;

namespace Nimbo;

/// <summary>
/// A debug menu row for a whole number: a slider and a text field. It starts from the getter's
/// value; a change from either control reaches the setter in the frame's check, once.
/// </summary>
public sealed class DebugMenuIntContent : DebugMenuContentBase
{
    public delegate int GetParamDelegate();

    public delegate void SetParamDelegate(int value);

    public Slider? slider;
    public InputField? inputField;
    public int defaultValue;
    public int currentValue;

    private SetParamDelegate? setDelegate;
    private int appliedValue;
    private bool applied;

    public void Init(string label, GetParamDelegate getDelegate, SetParamDelegate setDelegate, int min = 0, int max = 100)
    {
        ArgumentNullException.ThrowIfNull(getDelegate);
        ArgumentNullException.ThrowIfNull(setDelegate);
        Init(label);
        var value = getDelegate();
        slider!.WholeNumbers = true;
        slider.MinValue = Math.Min(value, min);
        slider.MaxValue = Math.Max(value, max);
        defaultValue = currentValue = value;
        slider.SetValueWithoutNotify(value);
        inputField!.SetValueWithoutNotify(Format(value));
        this.setDelegate = setDelegate;
        slider.OnValueChanged.Subscribe(this, static (v, row) => row.currentValue = (int)v).AddTo(this);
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
        if (setDelegate == null || (applied && currentValue == appliedValue)) return;
        applied = true;
        appliedValue = currentValue;
        slider!.SetValueWithoutNotify(currentValue);
        inputField!.SetValueWithoutNotify(Format(currentValue));
        setDelegate(currentValue);
    }

    /// <summary>A typed number is kept inside the slider's range before it goes anywhere; anything else puts the text back.</summary>
    private void Typed(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            currentValue = Math.Clamp(value, (int)slider!.MinValue, (int)slider.MaxValue);
        else inputField!.SetValueWithoutNotify(Format(currentValue));
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
