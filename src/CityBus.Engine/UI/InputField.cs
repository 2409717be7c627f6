using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text box: a click focuses it, typed characters go in at the end, Backspace removes the
/// last one, Enter (or a click elsewhere) ends the edit and reports the text through <see cref="onEndEdit"/>;
/// Escape restores the text the edit started with and ends it.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string value = "";
    [NotCopied] private string textAtFocus = "";
    [NotCopied] private float caretClock;

    /// <summary>Shows the text (the field writes it there every frame).</summary>
    public Label? textComponent;

    /// <summary>Shown while the text is empty ("Enter a number...").</summary>
    public Graphic? placeholder;

    public InputContentType contentType = InputContentType.Standard;

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int characterLimit;

    /// <summary>Outline of the target image while the field has the keyboard.</summary>
    public Color focusedOutlineColor = Color.FromBytes(30, 120, 230);

    [NotCopied] private Color? unfocusedOutline;

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 1.7f;

    /// <summary>Reports the text after every change while typing.</summary>
    public readonly UiEvent<string> onValueChanged = new();

    /// <summary>Reports the text when the edit ends (Enter, Escape or focus loss).</summary>
    public readonly UiEvent<string> onEndEdit = new();

    public string text
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value) return;
            this.value = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string input) => value = Limit(input ?? "");

    /// <summary>True while keys go into this field.</summary>
    public bool isFocused => EventSystem?.focusedInput == this;

    private string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? s[..characterLimit] : s;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CanReact) ActivateInputField();
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        var system = EventSystem;
        if (system == null || !CanReact || system.focusedInput == this) return;
        system.Focus(this);
    }

    /// <summary>Ends the edit: the text is reported through <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        var system = EventSystem;
        if (system != null && system.focusedInput == this) system.Focus(null);
    }

    internal void OnFocusGained()
    {
        textAtFocus = value;
        caretClock = 0f;
    }

    internal void OnFocusLost() => onEndEdit.Invoke(value);

    /// <summary>Typing, from the frame's input; returns true when the edit should end.</summary>
    internal bool ProcessKeys(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Escape))
        {
            text = textAtFocus;
            return true;
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) return true;
        if (input.GetKeyDown(KeyCode.Backspace) && value.Length > 0)
        {
            // Remove a whole surrogate pair, not half of it.
            int cut = value.Length >= 2 && char.IsLowSurrogate(value[^1]) ? 2 : 1;
            text = value[..^cut];
            caretClock = 0f;
        }
        var typed = input.typedText;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(value);
            foreach (var ch in typed)
            {
                if (characterLimit > 0 && sb.Length >= characterLimit) break;
                if (Accepts(ch, sb)) sb.Append(ch);
            }
            text = sb.ToString();
            caretClock = 0f;
        }
        return false;
    }

    private bool Accepts(char ch, System.Text.StringBuilder sofar)
    {
        if (char.IsControl(ch)) return false;
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && sofar.Length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return true;
                if (ch == '-') return sofar.Length == 0;
                if (ch == '.' || ch == ',') return sofar.ToString().IndexOfAny(['.', ',']) < 0;
                return false;
            case InputContentType.Alphanumeric:
                return char.IsLetterOrDigit(ch);
            default:
                return true;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        caretClock += EngineContext.Current.Time.unscaledDeltaTime;
    }

    protected override void OnLateFrame()
    {
        bool focused = isFocused;
        if (textComponent != null)
        {
            textComponent.text = value;
            bool caretOn = focused && (caretBlinkRate <= 0f || (caretClock * caretBlinkRate) % 1f < 0.5f);
            textComponent.caretIndex = caretOn ? value.Length : -1;
        }
        if (placeholder != null) placeholder.Enabled = value.Length == 0 && !focused;
        if (targetGraphic is Image frame)
        {
            unfocusedOutline ??= frame.outlineColor;
            frame.outlineColor = focused ? focusedOutlineColor : unfocusedOutline.Value;
        }
    }

    protected override void OnDisabled()
    {
        DeactivateInputField();
        if (textComponent != null) textComponent.caretIndex = -1;
        base.OnDisabled();
    }
}
