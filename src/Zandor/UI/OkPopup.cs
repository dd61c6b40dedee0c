using Engine.UI;

namespace Zandor;

/// <summary>A popup that tells the player something: a message and a close button.</summary>
public sealed class OkPopup : BasePopup
{
    public Text messageText = null!;

    public void Init(string message) => messageText.Value = message;
}
