using Engine;

namespace Nimbo.Text;

/// <summary>Fills the text element on its object from the text table when it starts.</summary>
public sealed class TextHelper : Component
{
    /// <summary>The name of the text in the table.</summary>
    public string textName = "";

    protected override void Start()
    {
        var text = GetComponent<Engine.UI.Text>() ?? throw new InvalidOperationException($"{nameof(TextHelper)} on \"{SceneObject.Name}\" needs a text element on the same object.");
        text.Value = TextManager.Get(textName);
    }
}
