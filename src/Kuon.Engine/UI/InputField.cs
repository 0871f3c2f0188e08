using System.Globalization;
using System.Text;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.UI;

/// <summary>
/// A text entry field. A tap gives it the focus; while focused it takes typed Unicode text (what an input
/// method commits arrives the same way), Backspace removes the last character, Ctrl+V pastes, and Enter
/// ends a single-line edit. While any field has the focus Backspace is not the back key.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler
{
    public enum LineType { SingleLine, MultiLine }

    private static InputField? focused;
    private string text = "";
    private float blink;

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

    private void SetText(string value, bool notify)
    {
        value = Limit(Clean(value));
        if (value == text) { Show(); return; }
        text = value;
        Show();
        if (notify) OnValueChanged.Invoke(text);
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
            if (Input.GetKeyDown(Key.Enter) && Lines == LineType.MultiLine) typed += "\n";
            if (typed.Length > 0) SetText(text + typed, true);
            if (Input.GetKeyDownOrRepeat(Key.Backspace) && text.Length > 0)
            {
                var info = new StringInfo(text);
                SetText(info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1), true);
            }
        }
        if (Input.GetKeyDown(Key.Enter) && Lines == LineType.SingleLine) { DeactivateInputField(); return; }
        Show();
    }

    private void Show()
    {
        if (TextComponent != null)
        {
            // the caret blinks at the end of the text
            bool caret = IsFocused && !ReadOnly && (int)(blink * 2) % 2 == 0;
            var shown = Lines == LineType.SingleLine ? Fitting() : text;
            TextComponent.Value = Literal(shown) + (caret ? "|" : "");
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
