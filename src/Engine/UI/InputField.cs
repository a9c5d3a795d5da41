using System.Numerics;
using System.Text;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// One line of editable text. A tap (or reaching it with Tab) starts editing and places the caret;
/// typing inserts at the caret, Backspace and Delete remove (with Ctrl, a word), Left, Right, Home and
/// End move the caret (Ctrl jumps words, Shift selects), Ctrl+A selects everything, Ctrl+C copies,
/// Ctrl+X cuts and Ctrl+V pastes; typing or pasting over a selection replaces it. Every key stroke of a
/// frame is applied in the order it came. Enter, Escape, Tab or a tap elsewhere end the edit. The
/// content type filters every inserted character and the limit caps the length.
/// </summary>
public sealed class InputField : Selectable
{
    public const float CaretBlinkPeriod = 1.06f;

    private string text = "";
    private int caret;
    private int anchor;
    private int characterLimit;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text, notify: true);
        }
    }

    public ContentType ContentType { get; set; }

    /// <summary>A secret (a password): shown as one mask character per character and never copied out.</summary>
    public bool Masked { get; set; }

    public const char MaskCharacter = '*';

    /// <summary>What the field shows of its text.</summary>
    public string DisplayText => Masked ? new string(MaskCharacter, text.Length) : text;

    /// <summary>Where the caret stands; setting it drops the selection.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Boundary(Math.Clamp(value, 0, text.Length));
            anchor = caret;
            Touch();
        }
    }

    /// <summary>The selected text runs from here to <see cref="SelectionEnd"/>; both equal the caret when nothing is selected.</summary>
    public int SelectionStart => Math.Min(anchor, caret);

    public int SelectionEnd => Math.Max(anchor, caret);

    public bool HasSelection => anchor != caret;

    public string SelectedText => text[SelectionStart..SelectionEnd];

    public float FontSize { get; set; } = 26;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(1, 1, 1, 0.42f);
    public Color CaretColor { get; set; } = UiTheme.Accent;
    public Color SelectionColor { get; set; } = UiTheme.Accent with { A = 0.4f };

    /// <summary>Space between the field's edges and its text, in canvas units.</summary>
    public float Padding { get; set; } = 14;

    /// <summary>How far the text is shifted left so the caret stays inside the field.</summary>
    public float ScrollX { get; private set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsEditing => IsFocused;

    /// <summary>Whether the blinking caret is lit this frame.</summary>
    public bool CaretVisible => IsEditing && (World.Time.GameTime - CaretBlinkStart) % CaretBlinkPeriod < CaretBlinkPeriod / 2;

    public float CaretBlinkStart { get; private set; }

    /// <summary>The caret's distance from the text's start, in canvas units.</summary>
    public float CaretOffset => Measure(text.AsSpan(0, caret));

    /// <summary>Where the selection begins and ends, as distances from the text's start in canvas units.</summary>
    public (float From, float To) SelectionOffsets => (Measure(text.AsSpan(0, SelectionStart)), Measure(text.AsSpan(0, SelectionEnd)));

    /// <summary>Selects the whole text, the caret at its end.</summary>
    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Touch();
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing from code, as a tap would.</summary>
    public void ActivateInputField() => World.Ui.Focus(this);

    /// <summary>Ends editing from code, as Enter would.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) World.Ui.Focus(null);
    }

    protected override void OnPress(in PointerEvent e)
    {
        if (!IsFocused) World.Ui.Focus(this, keyboard: false);
        CaretPosition = IndexAt(e.Position.X);
    }

    protected internal override void OnFocusGained()
    {
        caret = anchor = text.Length;
        Touch();
        KeepCaretVisible();
    }

    protected internal override void OnFocusLost()
    {
        anchor = caret;
        ScrollX = 0;
        OnEndEdit.Invoke(text);
    }

    /// <summary>Applies this frame's key strokes in order. Returns false when the edit ended.</summary>
    internal bool HandleKeyboard(InputState input)
    {
        bool editing = true;
        foreach (var stroke in input.KeyStrokes)
        {
            if (stroke.IsText) Insert(stroke.Text);
            else if (!Apply(stroke, input.Clipboard)) { editing = false; break; }
        }
        KeepCaretVisible();
        return editing;
    }

    /// <summary>One editing key; false for a key that ends the edit.</summary>
    private bool Apply(KeyStroke stroke, IClipboard clipboard)
    {
        bool ctrl = stroke.Control, shift = stroke.Shift;
        switch (stroke.Key)
        {
            case Key.A when ctrl: SelectAll(); break;
            case Key.C when ctrl:
            case Key.Insert when ctrl: Copy(clipboard); break;
            case Key.X when ctrl: Cut(clipboard); break;
            case Key.Delete when shift: Cut(clipboard); break;
            case Key.V when ctrl:
            case Key.Insert when shift: Paste(clipboard); break;
            case Key.Backspace: if (!DeleteSelection()) DeleteBack(ctrl); break;
            case Key.Delete: if (!DeleteSelection()) DeleteForward(ctrl); break;
            case Key.Left: MoveCaret(ctrl ? WordLeft(caret) : HasSelection && !shift ? SelectionStart : Step(caret, -1), shift); break;
            case Key.Right: MoveCaret(ctrl ? WordRight(caret) : HasSelection && !shift ? SelectionEnd : Step(caret, +1), shift); break;
            case Key.Home: MoveCaret(0, shift); break;
            case Key.End: MoveCaret(text.Length, shift); break;
            case Key.Enter or Key.KeypadEnter or Key.Escape: return false;
        }
        return true;
    }

    /// <summary>Moves the caret; with Shift the selection's other end stays where it was.</summary>
    private void MoveCaret(int to, bool select)
    {
        caret = Boundary(Math.Clamp(to, 0, text.Length));
        if (!select) anchor = caret;
        Touch();
    }

    private void Copy(IClipboard clipboard)
    {
        if (HasSelection && !Masked) clipboard.SetText(SelectedText);
    }

    private void Cut(IClipboard clipboard)
    {
        if (Masked) return;
        Copy(clipboard);
        DeleteSelection();
    }

    private void Paste(IClipboard clipboard)
    {
        if (clipboard.GetText() is not { Length: > 0 } clip) return;
        Insert(clip.Length > InputState.MaxPasteLength ? clip[..InputState.MaxPasteLength] : clip);
    }

    /// <summary>Removes the selected text, if any; true when there was some.</summary>
    private bool DeleteSelection()
    {
        if (!HasSelection) return false;
        int from = SelectionStart, count = SelectionEnd - from;
        caret = anchor = from;
        SetText(text.Remove(from, count), notify: true, keepCaret: true);
        return true;
    }

    /// <summary>Inserts at the caret, in place of the selection, whatever of the text the content type and the limit allow.</summary>
    public void Insert(string typed)
    {
        // The filter and the limit judge the text as it would be without the selection; when nothing
        // gets in, the selection stays.
        string before = text;
        int start = SelectionStart, beforeCaret = caret, beforeAnchor = anchor;
        text = text.Remove(start, SelectionEnd - start);
        caret = anchor = start;
        string inserted = Accepted(typed);
        string after = text.Insert(start, inserted);
        text = before;
        if (inserted.Length == 0)
        {
            caret = beforeCaret;
            anchor = beforeAnchor;
            return;
        }
        caret = anchor = start + inserted.Length;
        SetText(after, notify: true, keepCaret: true);
    }

    /// <summary>What of a text the content type and the limit let in at the caret.</summary>
    private string Accepted(string typed)
    {
        var accepted = new StringBuilder();
        for (int i = 0; i < typed.Length; i++)
        {
            int n = char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            if (characterLimit > 0 && text.Length + accepted.Length + n > characterLimit) break;
            if (n == 1 && char.IsSurrogate(typed[i])) continue;
            if (n == 2 ? ContentType == ContentType.Standard : Accepts(typed[i], caret + accepted.Length))
                accepted.Append(typed, i, n);
            i += n - 1;
        }
        return accepted.ToString();
    }

    /// <summary>Whether a character may go in at an index of the text being built.</summary>
    private bool Accepts(char c, int index) => ContentType switch
    {
        // At index 0 the character would come before everything else, including a minus already there.
        ContentType.IntegerNumber => c == '-'
            ? index == 0 && !text.StartsWith('-')
            : char.IsAsciiDigit(c) && !(index == 0 && text.StartsWith('-')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    private void DeleteBack(bool word)
    {
        if (caret == 0) return;
        int from = word ? WordLeft(caret) : Step(caret, -1);
        int count = caret - from;
        caret = anchor = from;
        SetText(text.Remove(from, count), notify: true, keepCaret: true);
    }

    private void DeleteForward(bool word)
    {
        if (caret >= text.Length) return;
        int to = word ? WordRight(caret) : Step(caret, +1);
        SetText(text.Remove(caret, to - caret), notify: true, keepCaret: true);
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..Boundary(value, characterLimit)];
        bool changed = value != text;
        text = value;
        caret = Boundary(Math.Clamp(keepCaret ? caret : IsFocused ? caret : text.Length, 0, text.Length));
        anchor = keepCaret ? Boundary(Math.Clamp(anchor, 0, text.Length)) : caret;
        Touch();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    internal void KeepCaretVisible()
    {
        float inner = MathF.Max(0, RectTransform.Size.X - 2 * Padding);
        float caretX = CaretOffset;
        float total = Measure(text);
        if (caretX - ScrollX > inner) ScrollX = caretX - inner;
        if (caretX < ScrollX) ScrollX = caretX;
        ScrollX = Math.Clamp(ScrollX, 0, MathF.Max(0, total - inner));
    }

    /// <summary>The character boundary nearest to a canvas x coordinate.</summary>
    private int IndexAt(float canvasX)
    {
        var r = RectTransform.WorldRect;
        float scale = RectTransform.Size.X > 0 ? r.Width / RectTransform.Size.X : 1;
        float local = (canvasX - r.X) / scale - Padding + ScrollX;
        int best = 0;
        float bestDistance = MathF.Abs(local);
        int i = 0;
        while (i < text.Length)
        {
            i = Step(i, +1);
            float d = MathF.Abs(Measure(text.AsSpan(0, i)) - local);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    private float Measure(ReadOnlySpan<char> span) =>
        World.Ui.TextMeasurer.MeasureWidth(Masked ? new string(MaskCharacter, span.Length) : span, FontSize, false);

    private void Touch() => CaretBlinkStart = World.Time.GameTime;

    private int Step(int index, int direction)
    {
        int i = Math.Clamp(index + direction, 0, text.Length);
        return direction < 0 ? Boundary(i) : (i < text.Length && char.IsLowSurrogate(text[i]) ? i + 1 : i);
    }

    private int WordLeft(int index)
    {
        int i = index;
        while (i > 0 && char.IsWhiteSpace(text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(text[i - 1])) i--;
        return i;
    }

    private int WordRight(int index)
    {
        int i = index;
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    private int Boundary(int index) => Boundary(text, index);

    /// <summary>Moves an index off the middle of a surrogate pair.</summary>
    private static int Boundary(string s, int index) =>
        index > 0 && index < s.Length && char.IsLowSurrogate(s[index]) && char.IsHighSurrogate(s[index - 1]) ? index - 1 : index;
}
