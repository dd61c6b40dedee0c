/*
 * Binds one property of a container object to a row on the options page, using reflection to read
 * and write it. Create lays out the row and picks the input from the property's type and setter.
 * User input writes straight to the property and only raises the changed flag; ShowIfChanged later
 * reads the property back and updates the text and the input together. The page calls MarkChanged
 * when the container reports a change, so outside changes take the same path. What is shown
 * therefore comes from the getter, including any adjustment the setter made.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;
using R3;

namespace Platform.DevConsole;

/// <summary>
/// One property of an option container on the options page: a toggle for a bool, minus and plus
/// buttons (and a slider over its <see cref="NumberRangeAttribute"/>) for a number, a text field
/// for a string, and the value as text for anything else or a property without a public setter.
/// </summary>
public sealed class OptionControl
{
    private readonly object container;
    private readonly PropertyInfo property;
    private readonly Text valueText;
    private readonly NumberRangeAttribute? range;
    private readonly double increment;
    /// <summary>
    /// Starts true so that the first ShowIfChanged fills in the empty value text.
    /// </summary>
    private bool changed = true;

    private OptionControl(object container, PropertyInfo property, string label, SceneObject root, Text valueText)
    {
        this.container = container;
        this.property = property;
        Label = label;
        Root = root;
        this.valueText = valueText;
        // Looked up with inheritance, so an overriding property keeps the range and increment
        // declared on the base property.
        range = property.GetCustomAttribute<NumberRangeAttribute>(inherit: true);
        increment = property.GetCustomAttribute<IncrementAttribute>(inherit: true)?.Increment ?? 1;
    }

    public string Label { get; }

    public SceneObject Root { get; }

    /// <summary>
    /// Null unless the property is a bool with a public setter.
    /// </summary>
    public Toggle? Toggle { get; private set; }

    /// <summary>
    /// Null unless the property is a writable number that also has a range.
    /// </summary>
    public Slider? Slider { get; private set; }

    public Button? Minus { get; private set; }

    public Button? Plus { get; private set; }

    public InputField? Field { get; private set; }

    /// <summary>The value as the page shows it.</summary>
    public string ValueText => valueText.Value;

    private bool IsNumber => property.PropertyType == typeof(int) || property.PropertyType == typeof(float) || property.PropertyType == typeof(double);

    internal static OptionControl? Create(object container, PropertyInfo property, string label, Transform parent, Component owner)
    {
        // A private or missing setter makes the row display-only; it still follows reported
        // changes.
        var writable = property.SetMethod is { IsPublic: true };
        var type = property.PropertyType;
        var isNumber = type == typeof(int) || type == typeof(float) || type == typeof(double);
        var hasRange = writable && isNumber && property.GetCustomAttribute<NumberRangeAttribute>(inherit: true) != null;
        // A ranged number gets a row of double height: the line below is pinned to the top half
        // and the slider to the bottom.
        var row = ConsoleUi.Row(property.Name, parent, hasRange ? ConsoleUi.RowHeight * 2 : ConsoleUi.RowHeight);
        var line = RectTransform.Create("Line", row.Transform);
        line.AnchorMin = new Vector2(0, 1);
        line.AnchorMax = Vector2.One;
        line.Pivot = new Vector2(0.5f, 1);
        line.SizeDelta = new Vector2(0, ConsoleUi.RowHeight);
        var name = ConsoleUi.Text("Label", line.Transform, label);
        ConsoleUi.Span(name.RectTransform, 0, 0.45f, 4);
        var value = ConsoleUi.Text("Value", line.Transform, "", ConsoleUi.FontSize, TextAnchor.MiddleCenter);
        ConsoleUi.Span(value.RectTransform, 0.45f, 1f, 4);
        var control = new OptionControl(container, property, label, row.SceneObject, value);
        if (!writable) return control;
        if (type == typeof(bool)) control.AddToggle(line, owner);
        else if (isNumber) control.AddNumber(line, row, owner);
        else if (type == typeof(string)) control.AddField(line, owner);
        return control;
    }

    internal void MarkChanged() => changed = true;

    /// <summary>Shows the property's value if it changed since it was last shown.</summary>
    internal void ShowIfChanged()
    {
        if (!changed) return;
        // Cleared before the getter runs, so a change reported during the read is kept for the
        // next call, and a getter that throws is not read again until another change.
        changed = false;
        var value = property.GetValue(container);
        valueText.Value = value switch
        {
            bool b => b ? "ON" : "OFF",
            float f => f.ToString("0.###", CultureInfo.InvariantCulture),
            double d => d.ToString("0.###", CultureInfo.InvariantCulture),
            null => "",
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        };
        // The inputs are set without notifying, because a notification would write the shown value
        // back. With range 0 to 10 and increment 4, a property at 6 would be snapped by the slider
        // to 8 just by being displayed.
        Toggle?.SetIsOnWithoutNotify(value is true);
        if (Slider != null) Slider.SetValueWithoutNotify((float)Convert.ToDouble(value, CultureInfo.InvariantCulture));
        Field?.SetValueWithoutNotify(value as string ?? "");
    }

    /// <summary>Writes a number through the setter: kept inside the range, and whole for an integer property.</summary>
    public void SetNumber(double number)
    {
        // NaN and infinities are dropped, leaving the property as it was.
        if (!double.IsFinite(number)) return;
        if (range != null) number = Math.Clamp(number, range.Min, range.Max);
        // The boxed type must match the property exactly, since reflection does not narrow a
        // double to int or float. The object casts stop the conditional from widening each branch
        // to double. Halves round away from zero: 2.5 becomes 3 and -2.5 becomes -3.
        var boxed = property.PropertyType == typeof(int) ? (object)(int)Math.Round(number, MidpointRounding.AwayFromZero)
            : property.PropertyType == typeof(float) ? (object)(float)number
            : number;
        property.SetValue(container, boxed);
        changed = true;
    }

    /// <summary>
    /// Reads the property itself rather than the rounded text, so a button step starts from the
    /// exact current value.
    /// </summary>
    private double Number => Convert.ToDouble(property.GetValue(container), CultureInfo.InvariantCulture);

    private void AddToggle(RectTransform line, Component owner)
    {
        // Moves the value text's left edge to make room for the toggle, which takes 0.45 to 0.62
        // of the line.
        valueText.RectTransform.AnchorMin = new Vector2(0.62f, 0);
        Toggle = UiFactory.CreateToggle("Toggle", line.Transform, "", fontSize: ConsoleUi.FontSize);
        Toggle.RectTransform.AnchorMin = new Vector2(0.45f, 0);
        Toggle.RectTransform.AnchorMax = new Vector2(0.62f, 1);
        Toggle.RectTransform.SizeDelta = Vector2.Zero;
        Toggle.RectTransform.AnchoredPosition = Vector2.Zero;
        var box = Toggle.TargetGraphic!.RectTransform;
        box.SizeDelta = new Vector2(30, 30);
        box.AnchoredPosition = new Vector2(6, 0);
        Toggle.OnValueChanged.Subscribe(this, static (on, control) =>
        {
            control.property.SetValue(control.container, on);
            control.changed = true;
        }).AddTo(owner);
    }

    private void AddNumber(RectTransform line, RectTransform row, Component owner)
    {
        Minus = ConsoleUi.Button("Minus", line.Transform, "-", 18);
        ConsoleUi.Span(Minus.RectTransform, 0.45f, 0.6f, 3);
        Plus = ConsoleUi.Button("Plus", line.Transform, "+", 18);
        ConsoleUi.Span(Plus.RectTransform, 0.85f, 1f, 3);
        ConsoleUi.Span(valueText.RectTransform, 0.6f, 0.85f, 2);
        // The buttons step from the current value without snapping; only the range limits them.
        // With range 0 to 10 and increment 4, plus takes 8 to 10 and minus then gives 6.
        Minus.OnClick.Subscribe(this, static (_, control) => control.SetNumber(control.Number - control.increment)).AddTo(owner);
        Plus.OnClick.Subscribe(this, static (_, control) => control.SetNumber(control.Number + control.increment)).AddTo(owner);
        if (range == null) return;
        Slider = UiFactory.CreateSlider("Slider", row.Transform, (float)range.Min, (float)range.Max);
        Slider.RectTransform.AnchorMin = new Vector2(0, 0);
        Slider.RectTransform.AnchorMax = new Vector2(1, 0);
        Slider.RectTransform.Pivot = new Vector2(0.5f, 0);
        Slider.RectTransform.SizeDelta = new Vector2(-16, 24);
        Slider.RectTransform.AnchoredPosition = new Vector2(0, 8);
        Slider.HandleRect!.SizeDelta = new Vector2(20, 28);
        Slider.OnValueChanged.Subscribe(this, static (value, control) => control.SetNumber(control.Snap(value))).AddTo(owner);
    }

    /// <summary>A slider value moved to the nearest step of the increment from the range's start.</summary>
    private double Snap(double value)
    {
        var start = range?.Min ?? 0;
        // With a start of 1 and an increment of 5, 12 gives 1 + 2 * 5 = 11. The result can pass
        // the end of the range, which SetNumber then clamps: range 0 to 11 with increment 4 turns
        // 11 into 12, then back to 11. An increment of zero or less leaves the value unsnapped,
        // which also avoids dividing by zero.
        return increment > 0 ? start + Math.Round((value - start) / increment) * increment : value;
    }

    private void AddField(RectTransform line, Component owner)
    {
        // The field takes the text's place on screen, but ShowIfChanged still updates the hidden
        // text, so ValueText stays usable.
        valueText.SceneObject.SetActive(false);
        Field = UiFactory.CreateInputField("Field", line.Transform, "", ConsoleUi.FontSize);
        ConsoleUi.Span(Field.RectTransform, 0.45f, 1f, 3);
        Field.RectTransform.OffsetMin = new Vector2(3, 4);
        Field.RectTransform.OffsetMax = new Vector2(-3, -4);
        Field.OnEndEdit.Subscribe(this, static (text, control) =>
        {
            control.property.SetValue(control.container, text);
            control.changed = true;
        }).AddTo(owner);
    }
}
