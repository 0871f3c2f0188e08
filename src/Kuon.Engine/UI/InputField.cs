using System.Globalization;
using System.Text;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.UI;

/// <summary>
/// A text entry field. A tap gives it the focus; while focused it takes typed Unicode text (what an input
/// method commits arrives the same way) at the caret, which the arrow keys, Home and End move (the caret starts
/// at the end); Backspace removes the character before it, Delete the one after it, Ctrl+V pastes, Enter ends a
/// single-line edit (Ctrl+Enter never breaks a line). While any field has the focus Backspace is not the back key.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler
{
    public enum LineType { SingleLine, MultiLine }

    private static InputField? focused;
    private string text = "";
    private float blink;
    // where typing goes, in UTF-16 units, always between two whole characters
    private int caret;

    public Text? TextComponent { get; set; }
    /// <summary>Shown while the field is empty and not focused.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public LineType Lines { get; set; } = LineType.SingleLine;
    public bool ReadOnly { get; set; }
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => ReferenceEquals(focused, this) && !IsDestroyed;

    protected override bool SelectOnPress => true;

    static InputField() => EngineHooks.OnShutdown(() => { focused = null; Input.TextFieldFocused = false; });

    public string Text
    {
        get => text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>The caret's place in <see cref="Text"/> (UTF-16 units).</summary>
    public int CaretPosition => Math.Min(caret, text.Length);

    // a text set from outside puts the caret at its end
    private void SetText(string value, bool notify, int? caretAt = null)
    {
        value = Limit(Clean(value));
        caret = Math.Clamp(caretAt ?? value.Length, 0, value.Length);
        if (value == text) { Show(); return; }
        text = value;
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void Insert(string typed)
    {
        int at = CaretPosition;
        var before = Clean(text[..at] + typed);
        var after = text[at..];
        var value = Limit(before + after);
        SetText(value, true, Boundary(value, Math.Min(before.Length, value.Length)));
    }

    // the start of each whole character, and the text's end
    private static int[] Starts(string s) => [.. StringInfo.ParseCombiningCharacters(s), s.Length];

    private static int Boundary(string s, int at)
    {
        int found = 0;
        foreach (var b in Starts(s)) if (b <= at) found = b;
        return found;
    }

    private int Previous()
    {
        int at = CaretPosition, found = 0;
        foreach (var b in Starts(text)) if (b < at) found = b;
        return found;
    }

    private int Next()
    {
        int at = CaretPosition;
        foreach (var b in Starts(text)) if (b > at) return b;
        return text.Length;
    }

    private void MoveCaret(int to)
    {
        caret = Math.Clamp(to, 0, text.Length);
        blink = 0;
        Show();
    }

    // composed (NFC) as it is stored and drawn: a letter typed with a combining accent is one character
    private string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n' && Lines == LineType.MultiLine) { sb.Append(ch); continue; }
            if (char.IsControl(ch)) continue;
            if (char.IsSurrogate(ch))
            {
                // a half of a pair alone is no character
                if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(ch).Append(s[++i]); }
                continue;
            }
            sb.Append(ch);
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    private string Limit(string s)
    {
        if (CharacterLimit <= 0) return s;
        var info = new StringInfo(s);
        return info.LengthInTextElements <= CharacterLimit ? s : info.SubstringByTextElements(0, CharacterLimit);
    }

    protected internal override void OnEnable() { base.OnEnable(); Show(); }

    protected internal override void OnDisable()
    {
        if (IsFocused) Unfocus(report: true);
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(focused, this)) { focused = null; Input.TextFieldFocused = false; }
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        if (!IsInteractable()) return;
        focused = this;
        Input.TextFieldFocused = true;
        blink = 0;
        Show();
    }

    public override void OnDeselect(BaseEventData e)
    {
        base.OnDeselect(e);
        if (IsFocused) Unfocus(report: true);
    }

    private void Unfocus(bool report)
    {
        focused = null;
        Input.TextFieldFocused = false;
        Show();
        if (report) OnEndEdit.Invoke(text);
    }

    /// <summary>Takes the focus, as a tap would.</summary>
    public void ActivateInputField()
    {
        var es = EventSystem.Current;
        if (es != null) es.SetSelectedGameObject(GameObject);
        else OnSelect(new BaseEventData(null));
    }

    public void DeactivateInputField()
    {
        var es = EventSystem.Current;
        if (es != null && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
        else if (IsFocused) Unfocus(report: true);
    }

    public void OnUpdateSelected(BaseEventData e)
    {
        if (!IsFocused) return;
        blink = (blink + Time.UnscaledDeltaTime) % 1f; // one blink a second; kept small so it never stops moving
        if (!ReadOnly)
        {
            var typed = Input.TypedText;
            bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
            if (ctrl && Input.GetKeyDown(Key.V)) typed = EngineLoop.Backend.GetClipboardText();
            if (Input.GetKeyDown(Key.Enter) && Lines == LineType.MultiLine && !ctrl) typed += "\n";
            if (typed.Length > 0) Insert(typed);
            if (Input.GetKeyDownOrRepeat(Key.Backspace) && CaretPosition > 0)
            {
                int from = Previous();
                SetText(text[..from] + text[CaretPosition..], true, from);
            }
            if (Input.GetKeyDownOrRepeat(Key.Delete) && CaretPosition < text.Length)
            {
                int at = CaretPosition;
                SetText(text[..at] + text[Next()..], true, at);
            }
        }
        if (Input.GetKeyDownOrRepeat(Key.Left) && CaretPosition > 0) MoveCaret(Previous());
        if (Input.GetKeyDownOrRepeat(Key.Right) && CaretPosition < text.Length) MoveCaret(Next());
        if (Input.GetKeyDown(Key.Home)) MoveCaret(CaretPosition == 0 ? 0 : text.LastIndexOf('\n', CaretPosition - 1) + 1);
        if (Input.GetKeyDown(Key.End)) MoveCaret(text.IndexOf('\n', CaretPosition) is >= 0 and var end ? end : text.Length);
        if (Input.GetKeyDown(Key.Enter) && Lines == LineType.SingleLine) { DeactivateInputField(); return; }
        Show();
    }

    private void Show()
    {
        if (TextComponent != null)
        {
            // the caret blinks at the end of the text
            bool editing = IsFocused && !ReadOnly;
            bool caretOn = editing && (int)(blink * 2) % 2 == 0;
            int at = CaretPosition;
            if (editing && at < text.Length)
            {
                // inside the text the caret keeps its room while it blinks off, so the text after it stays put
                TextComponent.Value = Literal(text[..at]) + (caretOn ? "|" : "<color=#00000000>|</color>")
                    + Literal(text[at..]);
            }
            else
            {
                var shown = Lines == LineType.SingleLine ? Fitting() : text;
                TextComponent.Value = Literal(shown) + (caretOn ? "|" : "");
            }
        }
        if (Placeholder != null) Placeholder.GameObject.SetActive(text.Length == 0 && !IsFocused);
    }

    /// <summary>Typed text shown as typed: a typed "&lt;/noparse&gt;" would otherwise end the protection early,
    /// so each typed '&lt;' is followed by a closing and a reopening that take its tag's end away.</summary>
    private static string Literal(string typed) =>
        "<noparse>" + (typed.Contains('<') ? typed.Replace("<", "<</noparse><noparse>") : typed) + "</noparse>";

    private (string text, float width, bool focused) fitKey;
    private string fitted = "";

    /// <summary>What of a single line fits the field: while typing its end (with room for the caret), so the
    /// text scrolls; otherwise its start. It never wraps onto lines the field has no room for.</summary>
    private string Fitting()
    {
        if (TextComponent?.RectTransform is not { } rt || text.Length == 0) return text;
        float width = rt.Rect.Width;
        var key = (text, width, IsFocused);
        if (key == fitKey) return fitted;
        fitKey = key;
        var info = new StringInfo(text);
        int n = info.LengthInTextElements;
        string Part(int start, int count) => info.SubstringByTextElements(start, count);
        bool Fits(string s) => TextComponent.WidthOf(Literal(s) + (IsFocused ? "|" : "")) <= width;
        if (width <= 0 || Fits(text)) return fitted = text;
        int lo = 0, hi = n; // the most elements that fit, found by halving
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(IsFocused ? Part(n - mid, mid) : Part(0, mid))) lo = mid; else hi = mid - 1;
        }
        return fitted = lo == 0 ? "" : IsFocused ? Part(n - lo, lo) : Part(0, lo);
    }
}
