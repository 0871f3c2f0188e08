using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Frame.Voice.Desktop;

/// <summary>
/// A small text field over every screen (F9 shows and hides it): a keyword number typed there and
/// confirmed with Enter is heard as if spoken. <see cref="Inject"/> is the same way in for tests.
/// </summary>
public sealed class KeywordConsole : Component
{
    public const Key ToggleKey = Key.F9;

    private GameObject? root, panel;
    private InputField? field;
    private Text? status;

    /// <summary>Hears <paramref name="keywordNumber"/> as if spoken; false when no dictionary in use holds it.</summary>
    public static bool Inject(int keywordNumber)
    {
        if (VoiceTriggerLibrary.Current is not SphinxKeywordLibrary lib) return false;
        bool ok = lib.Inject(keywordNumber);
        if (!ok) Debug.Log($"[Voice] keyword {keywordNumber} is not in the dictionary in use");
        return ok;
    }

    public bool IsShown => panel != null && panel.ActiveSelf;

    protected internal override void Awake()
    {
        root = GameObject.CreateUI("KeywordConsoleCanvas");
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>(c => c.SortingOrder = 1200);
        var rt = root.RectTransform!;
        rt.Pivot = Vector2.Zero;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = canvas.ReferenceSize;

        panel = GameObject.CreateUI("KeywordConsole", root.Transform);
        var prt = panel.RectTransform!;
        // at the top under the status header: the talk's window and its choices fill the lower half
        prt.AnchorMin = new Vector2(0, 1);
        prt.AnchorMax = new Vector2(1, 1);
        prt.Pivot = new Vector2(0.5f, 1);
        prt.AnchoredPosition = new Vector2(0, -(Kuon.Frame.Header.HeaderSystem.Height + 8));
        prt.SizeDelta = new Vector2(-32, 96);
        panel.AddComponent<Image>(i => i.Color = new Color(0.1f, 0.09f, 0.12f, 0.9f));

        var fieldObject = GameObject.CreateUI("Field", panel.Transform);
        var frt = fieldObject.RectTransform!;
        frt.AnchorMin = new Vector2(0, 0.5f);
        frt.AnchorMax = new Vector2(0.35f, 0.5f);
        frt.Pivot = new Vector2(0, 0.5f);
        frt.AnchoredPosition = new Vector2(16, 0);
        frt.SizeDelta = new Vector2(0, 64);
        fieldObject.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 1));
        var textObject = GameObject.CreateUI("Text", fieldObject.Transform);
        textObject.RectTransform!.Stretch();
        textObject.RectTransform.OffsetMin = new Vector2(12, 0);
        var label = textObject.AddComponent<Text>(t => { t.FontSize = 30; t.Alignment = TextAnchor.MiddleLeft; t.Color = new Color(0.2f, 0.2f, 0.2f, 1); t.RaycastTarget = false; });
        field = fieldObject.AddComponent<InputField>(f => { f.TextComponent = label; f.CharacterLimit = 3; });
        field.OnEndEdit.AddListener(Submit);

        var statusObject = GameObject.CreateUI("Status", panel.Transform);
        var srt = statusObject.RectTransform!;
        srt.AnchorMin = new Vector2(0.35f, 0);
        srt.AnchorMax = new Vector2(1, 1);
        srt.OffsetMin = new Vector2(24, 0);
        srt.OffsetMax = new Vector2(-16, 0);
        status = statusObject.AddComponent<Text>(t => { t.FontSize = 24; t.Alignment = TextAnchor.MiddleLeft; t.Color = new Color(1, 1, 1, 1); t.RaycastTarget = false; t.Value = "キーワード番号を入力して Enter"; });
        panel.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (root != null && !root.IsDestroyed) Destroy(root);
        root = null;
    }

    protected internal override void Update()
    {
        if (panel != null && panel.ActiveSelf && !Input.TextFieldFocused)
        {
            // while shown the console keeps the keyboard: the Enter that sent a keyword and a press anywhere else
            // take the focus away, and Backspace would then be the back key and typing would go nowhere
            field?.ActivateInputField();
        }
        if (!Input.GetKeyDown(ToggleKey) || panel == null) return;
        bool show = !panel.ActiveSelf;
        panel.SetActive(show);
        if (show) field?.ActivateInputField();
        else field?.DeactivateInputField();
    }

    private void Submit(string text)
    {
        if (status == null || field == null) return;
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            if (text.Trim().Length > 0) status.Value = "数字を入力してください";
            return;
        }
        status.Value = Inject(number) ? $"キーワード {number} を送りました" : $"キーワード {number} は今は聞き取れません";
        field.SetTextWithoutNotify("");
    }
}
