using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Keyboard;
using Kuon.Frame.Pages;
using Kuon.Frame.Util;
using Kuon.Memo;
using FadeType = Kuon.Frame.Pages.PageAnimator.FadeType;

namespace Kuon.Diet;

/// <summary>The free-text memo of one recorded day, typed on the on-screen keyboard, up to 500 characters.</summary>
public sealed class DietMemoPage : Page
{
    public const string keyboardPlaceHolderText = "文字を入力してください";
    public const int MaxLength = 500;
    public const string DialogCheckText = "設定が変更されています<br>保存せずに画面を移動しますか？";
    public const string CantSaveText = "保存できませんでした";
    public static readonly string[] DialogButtons = ["はい", "いいえ"];
    public const string CantSaveButton = "はい";
    /// <summary>A release farther than this from its press is a drag, not a tap on the text.</summary>
    public const float TapSlop = 30;

    public DietPageController? controller;
    public Text? text;
    public GameObject? placeHolder;
    public GameObject? backObject;
    /// <summary>Where the keyboard's overlay is made.</summary>
    public Transform? keyboardParent;

    private ScreenKeyboard? keyboard;
    private string fileName = "";
    private string beforeMemo = "";
    private long keyboardEndFrame = -1;

    public ScreenKeyboard? Keyboard => keyboard;
    public string FileName => fileName;
    public string BeforeMemo => beforeMemo;
    public string Text => text?.Value ?? "";

    public void Open(string fileName, string memo)
    {
        this.fileName = fileName;
        beforeMemo = memo ?? "";
        ShowText(beforeMemo);
        controller?.SetPage(DietPageController.PageType.Memo, FadeType.SlideLeft);
    }

    private void ShowText(string value)
    {
        if (text != null) text.Value = value;
        placeHolder?.WqSetActive(value.Length == 0);
    }

    /// <summary>A release on the text area: a tap (not a drag) opens the keyboard with the text.</summary>
    public void OpenKeyboard(PointerEventData? pointerEvent)
    {
        if (pointerEvent == null || keyboard != null) return;
        if (System.Numerics.Vector2.Distance(pointerEvent.PressPosition, pointerEvent.Position) >= TapSlop * ScreenScale()) return;
        keyboard = ScreenKeyboard.Open(keyboardParent ?? Transform, Text, true, keyboardPlaceHolderText);
    }

    // the slop is in canvas units; the pointer is in window pixels
    private float ScreenScale() => GameObject.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor is > 0 and var f ? f : 1;

    protected internal override void Update()
    {
        if (keyboard != null)
        {
            if (keyboard.Text.Length > MaxLength) keyboard.Text = ScreenKeyboard.Cut(keyboard.Text, MaxLength);
            ShowText(keyboard.Text);
            if (!keyboard.Active)
            {
                keyboard = null;
                keyboardEndFrame = Time.FrameCount;
            }
            // the keys belong to the keyboard while it is open, and Escape that closed it goes no further
            return;
        }
        if (keyboardEndFrame == Time.FrameCount) return;
        if (!InputSystem.GetEscapeDown()) return;
        if (backObject == null || !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }

    public bool CheckChange()
    {
        string now = Text;
        if (now.Length == 0 && beforeMemo.Length == 0) return false;
        return now != beforeMemo;
    }

    private void CloseKeyboard()
    {
        if (keyboard == null) return;
        ShowText(ScreenKeyboard.Cut(keyboard.Text, MaxLength));
        keyboard.Close();
        keyboard = null;
    }

    public void OnBack()
    {
        CloseKeyboard();
        if (!CheckChange())
        {
            controller?.SetPage(DietPageController.PageType.Graph, FadeType.SlideRight);
            return;
        }
        DialogSystem.Instance?.Show(DialogCheckText, DialogButtons, no =>
        {
            if (no == 0) controller?.SetPage(DietPageController.PageType.Graph, FadeType.SlideRight);
        }, DialogSystem.Layout.Title, 0);
    }

    public void OnTapSave()
    {
        CloseKeyboard();
        string memo = Text;
        var saved = DietMemoIOSystem.Instance.Save(fileName, memo);
        if (saved == null)
        {
            // the page and its text stay for another try
            DialogSystem.Instance?.Show(CantSaveText, CantSaveButton, null, DialogSystem.Layout.Title, 0);
            return;
        }
        beforeMemo = memo;
        controller?.SetPage(DietPageController.PageType.Graph, FadeType.SlideRight);
    }
}
