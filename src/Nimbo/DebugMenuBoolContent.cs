/*
 * Ties a toggle to an outside value by polling: a click only stores currentValue, and the next
 * Update hands it to the setter. Init must run first, since Update does nothing without a setter.
 */
using Engine;
using Engine.UI;
using R3;

namespace Nimbo;

/// <summary>A debug menu row for an on/off value: a toggle that starts from the getter's value.</summary>
public sealed class DebugMenuBoolContent : DebugMenuContentBase
{
    public delegate bool GetParamDelegate();

    public delegate void SetParamDelegate(bool value);

    public Toggle? toggle;
    public bool defaultValue;
    public bool currentValue;

    private SetParamDelegate? setDelegate;
    private bool appliedValue;
    private bool applied;

    public void Init(string label, GetParamDelegate getDelegate, SetParamDelegate setDelegate)
    {
        ArgumentNullException.ThrowIfNull(getDelegate);
        ArgumentNullException.ThrowIfNull(setDelegate);
        Init(label);
        var value = getDelegate();
        defaultValue = currentValue = value;
        toggle!.SetIsOnWithoutNotify(value);
        this.setDelegate = setDelegate;
        toggle.OnValueChanged.Subscribe(this, static (on, row) => row.currentValue = on).AddTo(this);
    }

    public override void ResetValue()
    {
        // Calls the setter directly because DebugMenuBase also resets rows from OnDestroy, when no
        // later Update can be counted on and the toggle may be gone.
        setDelegate?.Invoke(defaultValue);
        currentValue = defaultValue;
        if (toggle.Exists()) toggle!.IsOn = defaultValue;
    }

    protected override void Update()
    {
        // The first pass after Init applies even an unchanged value: a getter giving true leads to
        // one setter call with true, then none until currentValue differs.
        if (setDelegate == null || (applied && currentValue == appliedValue)) return;
        applied = true;
        appliedValue = currentValue;
        toggle!.SetIsOnWithoutNotify(currentValue);
        setDelegate(currentValue);
    }
}
