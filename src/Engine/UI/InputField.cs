using R3;

namespace Engine.UI;

/// <summary>
/// A one-line (or wrapped) text entry. Pressing it selects and focuses it; while focused it takes
/// the frame's typed characters, Backspace, Delete, the arrow keys, Home and End; Enter (or
/// selecting something else) ends the edit and Escape ends it restoring the text it started with.
/// The text shows in <see cref="TextComponent"/> (without tags); <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private readonly Subject<string> changes = new();
    private readonly Subject<string> endEdits = new();
    private string value = "";
    private string valueAtFocus = "";
    private int characterLimit;
    private int caret;
    private float blinkStart;
    private Text? textComponent;
    private Graphic? placeholder;
    private char maskCharacter;

    /// <summary>The text entered. Longer text than <see cref="CharacterLimit"/> is cut.</summary>
    public string Value
    {
        get => value;
        set => Set(value ?? "", notify: true);
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Set(this.value, notify: true);
        }
    }

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            ShowText();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            ShowText();
        }
    }

    /// <summary>
    /// Shown once for every character instead of the text (a password field); '\0' shows the text.
    /// Only the shown text is masked: <see cref="Value"/> and the change streams carry the real text.
    /// </summary>
    public char MaskCharacter
    {
        get => maskCharacter;
        set
        {
            maskCharacter = value;
            ShowText();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in <see cref="Value"/> (UTF-16 units).</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    /// <summary>Seconds of one blink of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>The caret is drawn: focused and in the visible half of a blink.</summary>
    public bool IsCaretVisible => IsFocused && (CaretBlinkRate <= 0 || (Time.UnscaledTime - blinkStart) % CaretBlinkRate < CaretBlinkRate / 2);

    /// <summary>The new text after each change.</summary>
    public Observable<string> OnValueChanged => changes;

    /// <summary>The text when an edit ends.</summary>
    public Observable<string> OnEndEdit => endEdits;

    public void SetValueWithoutNotify(string text) => Set(text ?? "", notify: false);

    /// <summary>Selects and focuses the field.</summary>
    public void ActivateInputField() => EventSystem.SetSelected(SceneObject);

    /// <summary>Ends the edit and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        EndEdit();
        if (IsSelected) EventSystem.SetSelected(null);
    }

    /// <summary>The caret's rectangle in <see cref="TextComponent"/>'s own units, or an empty rectangle without one.</summary>
    public Rect CaretRect()
    {
        if (textComponent is not { IsDestroyed: false } text) return default;
        var quads = text.Quads;
        var top = quads.CaretPosition(caret);
        var width = MathF.Max(1f, text.FontSize * 0.08f);
        return new Rect(top.X - width / 2, top.Y - quads.LineHeight, width, quads.LineHeight);
    }

    protected override void OnSelect()
    {
        if (!IsInteractable() || IsFocused) return;
        IsFocused = true;
        valueAtFocus = value;
        caret = value.Length;
        blinkStart = Time.UnscaledTime;
    }

    protected override void OnDeselect() => EndEdit();

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.InputString;
        for (var i = 0; i < typed.Length; i++)
            if (!char.IsControl(typed[i])) Insert(typed[i]);
        if (Input.GetKeyDown(KeyCode.Backspace) && caret > 0) Remove(caret - Width(caret - 1, backwards: true), Width(caret - 1, backwards: true));
        if (Input.GetKeyDown(KeyCode.Delete) && caret < value.Length) Remove(caret, Width(caret, backwards: false));
        if (Input.GetKeyDown(KeyCode.LeftArrow) && caret > 0) MoveCaret(caret - Width(caret - 1, backwards: true));
        if (Input.GetKeyDown(KeyCode.RightArrow) && caret < value.Length) MoveCaret(caret + Width(caret, backwards: false));
        if (Input.GetKeyDown(KeyCode.Home)) MoveCaret(0);
        if (Input.GetKeyDown(KeyCode.End)) MoveCaret(value.Length);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Set(valueAtFocus, notify: true);
            DeactivateInputField();
        }
        else if (Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    /// <summary>UTF-16 units of the character at <paramref name="index"/>: a surrogate pair counts as one character.</summary>
    private int Width(int index, bool backwards)
    {
        if (backwards) return index > 0 && char.IsLowSurrogate(value[index]) && char.IsHighSurrogate(value[index - 1]) ? 2 : 1;
        return index + 1 < value.Length && char.IsHighSurrogate(value[index]) && char.IsLowSurrogate(value[index + 1]) ? 2 : 1;
    }

    private void Insert(char c)
    {
        if (characterLimit > 0 && value.Length >= characterLimit) return;
        var next = value.Insert(caret, c.ToString());
        MoveCaret(caret + 1);
        Set(next, notify: true);
    }

    private void Remove(int start, int count)
    {
        var next = value.Remove(start, count);
        MoveCaret(start);
        Set(next, notify: true);
    }

    private void MoveCaret(int index)
    {
        caret = index;
        blinkStart = Time.UnscaledTime;
    }

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        endEdits.OnNext(value);
    }

    private void Set(string text, bool notify)
    {
        if (characterLimit > 0 && text.Length > characterLimit) text = text[..characterLimit];
        caret = Math.Min(caret, text.Length);
        if (text == value)
        {
            ShowText();
            return;
        }
        value = text;
        ShowText();
        if (notify) changes.OnNext(text);
    }

    private void ShowText()
    {
        if (textComponent is { IsDestroyed: false } t)
        {
            t.RichText = false;
            t.Value = maskCharacter == '\0' ? value : new string(maskCharacter, value.Length);
        }
        if (placeholder is { IsDestroyed: false } p) p.Enabled = value.Length == 0;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void OnDestroy()
    {
        changes.OnCompleted();
        changes.Dispose();
        endEdits.OnCompleted();
        endEdits.Dispose();
    }
}
