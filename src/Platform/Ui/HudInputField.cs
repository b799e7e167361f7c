using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// A one-line text box. Clicking it gives it the keyboard focus; typed characters go in at the caret,
/// Backspace and Delete remove, the arrows, Home and End move the caret, Enter submits and lets go.
/// A password field shows every character as <see cref="mask"/>.
/// </summary>
public sealed class HudInputField : HudWidget
{
    public string text = "";

    /// <summary>Shown faded while the field is empty.</summary>
    public string placeholder = "";

    public bool password;

    public string mask = "*";

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int maxLength;

    public bool interactable = true;

    public float fontSize = 22f;

    public Rgba textColor = Rgba.White;

    public Rgba placeholderColor = new(0.6f, 0.68f, 0.8f, 0.6f);

    public Rgba focusColor = new(0.35f, 0.8f, 1f);

    public float cornerRadius = 4f;

    /// <summary>Called with the text after each change.</summary>
    public List<HudAction> changed = [];

    /// <summary>Called with the text when Enter is pressed.</summary>
    public List<HudAction> submitted = [];

    private int _caret;

    public HudInputField() => color = new Rgba(0.03f, 0.06f, 0.11f, 0.9f);

    public bool IsFocused { get; internal set; }

    /// <summary>Characters before the caret.</summary>
    public int Caret
    {
        get => Math.Clamp(_caret, 0, text.Length);
        set => _caret = Math.Clamp(value, 0, text.Length);
    }

    public override bool StopsPointer => true;

    /// <summary>What the field shows: the text, or as many mask characters for a password.</summary>
    public string DisplayText => password ? MaskOf(text.Length) : text;

    /// <summary>The shown text before the caret, to place the caret.</summary>
    public string DisplayBeforeCaret => password ? MaskOf(Caret) : text[..Caret];

    /// <summary>Inserts typed characters at the caret, within the limit; control characters are dropped.</summary>
    public void Type(string typed)
    {
        string accepted = new(typed.Where(c => !char.IsControl(c)).ToArray());
        if (maxLength > 0)
        {
            accepted = accepted[..Math.Min(accepted.Length, Math.Max(0, maxLength - text.Length))];
        }
        if (accepted.Length == 0)
        {
            return;
        }
        int caret = Caret;
        text = text.Insert(caret, accepted);
        _caret = caret + accepted.Length;
        Changed();
    }

    /// <summary>Removes the character before the caret.</summary>
    public void DeleteBack()
    {
        int caret = Caret;
        if (caret == 0)
        {
            return;
        }
        text = text.Remove(caret - 1, 1);
        _caret = caret - 1;
        Changed();
    }

    /// <summary>Removes the character after the caret.</summary>
    public void DeleteForward()
    {
        int caret = Caret;
        if (caret >= text.Length)
        {
            return;
        }
        text = text.Remove(caret, 1);
        Changed();
    }

    public void Submit()
    {
        foreach (HudAction action in submitted.ToArray())
        {
            action.Invoke(this, text);
        }
    }

    private string MaskOf(int count) => mask.Length == 0 ? "" : string.Concat(Enumerable.Repeat(mask, count));

    private void Changed()
    {
        foreach (HudAction action in changed.ToArray())
        {
            action.Invoke(this, text);
        }
    }
}
