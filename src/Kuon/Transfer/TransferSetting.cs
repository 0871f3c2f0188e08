using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Transfer;

/// <summary>The new device's entry of the transfer code and password.</summary>
public sealed class TransferSetting : Component
{
    public const int EditLimit = 8;

    public GameObject? root;
    public InputField? inputCode;
    public InputField? inputPassword;
    public Text? codeText;
    public Text? passwordText;
    public GameObject? warning;
    public Button? DecideButton;

    public string TextCode = "";
    public string TextPassword = "";
    public Action? OnClickDecide;

    public bool IsShowing => root != null && root.ActiveSelf;
    public bool WarningShown => warning?.ActiveSelf ?? false;

    protected internal override void Awake()
    {
        DecideButton?.OnClick.AddListener(OnClickDecideCallback);
        warning?.SetActive(false);
        Bind(inputCode, codeText);
        Bind(inputPassword, passwordText);
        if (inputCode != null) inputCode.Text = "";
        if (inputPassword != null) inputPassword.Text = "";
    }

    private static void Bind(InputField? field, Text? caption)
    {
        if (field == null) return;
        field.OnEndEdit.AddListener(text =>
        {
            field.SetTextWithoutNotify(Cut(ReplaceYenMark(text), EditLimit));
            SetAlpha(caption, 1);
        });
    }

    // a field that holds the focus hides its caption
    protected internal override void Update()
    {
        if (inputCode is { IsFocused: true }) SetAlpha(codeText, 0);
        if (inputPassword is { IsFocused: true }) SetAlpha(passwordText, 0);
    }

    private static void SetAlpha(Text? t, float a)
    {
        if (t != null) t.Color = t.Color with { A = a };
    }

    /// <summary>A yen sign becomes the full-width one, as in every name the user types.</summary>
    public static string ReplaceYenMark(string text) => text.Replace('¥', '￥');

    private static string Cut(string text, int limit)
    {
        var info = new StringInfo(text);
        return info.LengthInTextElements <= limit ? text : info.SubstringByTextElements(0, limit);
    }

    public void Show(bool show)
    {
        if (!show)
        {
            inputCode?.DeactivateInputField();
            inputPassword?.DeactivateInputField();
        }
        root?.SetActive(show);
    }

    /// <summary>The panel has closed.</summary>
    public bool IsOff() => !IsShowing;

    public void OnClickDecideCallback()
    {
        if (!IsShowing) return;
        // the press ends an edit still open, as closing the keyboard would: its text is cut and its caption is back
        inputCode?.DeactivateInputField();
        inputPassword?.DeactivateInputField();
        string code = inputCode?.Text ?? "";
        string password = inputPassword?.Text ?? "";
        if (!HandoverUtil.ValidatePasswordFormat(password) || !HandoverUtil.ValidateUserId(code))
        {
            warning?.SetActive(true);
            return;
        }
        warning?.SetActive(false);
        TextCode = code;
        TextPassword = password;
        OnClickDecide?.Invoke();
    }
}
