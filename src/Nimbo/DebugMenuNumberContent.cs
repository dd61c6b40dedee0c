using Engine;
using Engine.UI;
using R3;

namespace Nimbo;

/// <summary>
/// A debug menu row for a number: a slider and a text field. It starts from the getter's value; a
/// change from either control reaches the setter in the frame's check, once. The kinds of number
/// differ only in how they read, show, clamp and take the slider's value.
/// </summary>
public abstract class DebugMenuNumberContent<T> : DebugMenuContentBase where T : struct, IEquatable<T>
{
    public Slider? slider;
    public InputField? inputField;
    public T defaultValue;
    public T currentValue;

    private Action<T>? setDelegate;
    private T appliedValue;
    private bool applied;

    protected void InitRow(string label, Func<T> getDelegate, Action<T> setDelegate, float min, float max, bool wholeNumbers)
    {
        Init(label);
        var value = getDelegate();
        slider!.WholeNumbers = wholeNumbers;
        slider.MinValue = Math.Min(ToSlider(value), min);
        slider.MaxValue = Math.Max(ToSlider(value), max);
        defaultValue = currentValue = value;
        slider.SetValueWithoutNotify(ToSlider(value));
        inputField!.SetValueWithoutNotify(Format(value));
        this.setDelegate = setDelegate;
        slider.OnValueChanged.Subscribe(this, static (v, row) => row.currentValue = row.FromSlider(v)).AddTo(this);
        inputField.OnEndEdit.Subscribe(this, static (text, row) => row.Typed(text)).AddTo(this);
    }

    public override void ResetValue()
    {
        setDelegate?.Invoke(defaultValue);
        currentValue = defaultValue;
        if (slider.Exists()) slider!.Value = ToSlider(defaultValue);
    }

    protected override void Update()
    {
        // exact comparison on purpose: any change at all is passed on
        if (setDelegate == null || (applied && currentValue.Equals(appliedValue))) return;
        applied = true;
        appliedValue = currentValue;
        slider!.SetValueWithoutNotify(ToSlider(currentValue));
        inputField!.SetValueWithoutNotify(Format(currentValue));
        setDelegate(currentValue);
    }

    /// <summary>A typed number is kept inside the slider's range before it goes anywhere; anything else puts the text back.</summary>
    private void Typed(string text)
    {
        if (TryRead(text, out var value)) currentValue = Clamp(value, slider!.MinValue, slider.MaxValue);
        else inputField!.SetValueWithoutNotify(Format(currentValue));
    }

    /// <summary>Reads typed text the same way in every language setting; false for anything this kind of number does not take.</summary>
    protected abstract bool TryRead(string text, out T value);

    protected abstract string Format(T value);

    protected abstract T Clamp(T value, float min, float max);

    protected abstract T FromSlider(float value);

    protected abstract float ToSlider(T value);
}
