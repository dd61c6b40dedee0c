using Engine;
using Engine.UI;

namespace Nimbo;

/// <summary>A row of the debug menu: a label, and a value it can put back to where it started.</summary>
public abstract class DebugMenuContentBase : Component
{
    public Engine.UI.Text? label;

    public virtual void Init(string label)
    {
        if (this.label != null) this.label.Value = label;
    }

    /// <summary>Writes the starting value back through the setter and shows it.</summary>
    public abstract void ResetValue();
}
