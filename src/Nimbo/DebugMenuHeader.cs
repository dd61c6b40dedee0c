using Engine;
using Engine.UI;
using R3;

namespace Nimbo;

/// <summary>The header of a debug menu group; clicking it shows or hides the group's rows.</summary>
public sealed class DebugMenuHeader : Component
{
    public Engine.UI.Text? label;
    public Button? button;

    public Observable<Unit> OnClickAsObservable => button!.OnClick;

    public void Init(string label)
    {
        if (this.label != null) this.label.Value = label;
    }
}
