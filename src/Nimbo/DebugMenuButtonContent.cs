using Engine;
using Engine.UI;
using R3;

namespace Nimbo;

/// <summary>A debug menu row that runs an action on every click.</summary>
public sealed class DebugMenuButtonContent : DebugMenuContentBase
{
    public Button? button;

    public void Init(string label, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        Init(label);
        button!.OnClick.Subscribe(_ => onClick()).AddTo(this);
    }

    public override void ResetValue()
    {
    }
}
