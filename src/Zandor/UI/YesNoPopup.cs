using Engine;
using Engine.UI;
using R3;

namespace Zandor;

/// <summary>
/// A popup that asks the player: a message, a yes button with its callback, and the close button
/// as the no answer. The yes answer closes the popup first (<see cref="BasePopup.ClosedEvent"/>
/// runs and the popup goes), then runs the callback.
/// </summary>
public sealed class YesNoPopup : BasePopup
{
    public Text messageText = null!;
    public Button yesButton = null!;
    public Text yesButtonText = null!;
    public Text noButtonText = null!;

    private IDisposable? yesSubscription;

    public void Init(string message, Action? onYesButtonClicked)
    {
        messageText.Value = message;
        yesSubscription?.Dispose();
        yesSubscription = Guarded(yesButton).Subscribe((popup: this, onYes: onYesButtonClicked), static (_, state) =>
        {
            // an answer after the popup has closed (no pressed in the same frame) is not taken
            if (state.popup.Close()) state.onYes?.Invoke();
        }).AddTo(this);
    }

    public void Init(string message, string yesButtonString, string noButtonString, Action? onYesButtonClicked)
    {
        Init(message, onYesButtonClicked);
        yesButtonText.Value = yesButtonString;
        noButtonText.Value = noButtonString;
    }
}
