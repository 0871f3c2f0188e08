/*
 * Shows one of two home tips in a dialog and remembers which ones the user has switched off. The
 * tips are built on first use and kept in a list. Show looks one up, answers at once with 0 when
 * there is nothing to display, and otherwise prepares the picture and toggle before the base
 * dialog opens. The answer comes back through OnSelectExecute, which stores the tag number in the
 * user's saved TipsIds, the same set that the next Show checks.
 */
using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>The home's tips dialog (before sleeping, waking her): a picture, texts and, for some, a switch to not show it again.</summary>
public sealed class HomeTips : DialogUI
{
    public enum Tag { BeforeSleep = 0, KuonAwake = 1 }

    public sealed class TipsData
    {
        public Tag tag;
        public string title = "";
        public string? subtitle;
        public string tips = "";
        public bool isCheck;
        public Sprite? sprite;
        public TextAnchor align;
    }

    public const string OkText = "OK";
    public const string BeforeSleepText =
        "・<color=#{0}>端末のスリープモード</color>を解除してください。\n・充電器を端末に接続してください。\n・ロックボタンを押さずに端末を伏せてください。\n・アラームを設定していない日は\n　貴女からクオンを起こしてあげてください。";
    public const string KuonAwakeText =
        "眠れないときはクオンを起こして\n話し相手になってもらいましょう。\n\nクオンを撫で続けることで\n起こすことができます。\n\n※目覚ましを設定していない場合\n　クオンは貴女が起こすまで眠り続けます。";

    public Image? image;
    public Toggle? toggle;
    public List<TipsData> tipsList = new();
    public Sprite?[] sprits = new Sprite?[2];
    public Tag nowTag;
    public RectTransform? layoutRoot;
    public Text? tipsText;
    public ISoundEffect? SelectSe, CancelSe;

    private static UserData? User => RecordServices.CurrentSaveData()?.UserData;

    /// <summary>The skin's warning colour as six hex digits, each channel times 255 and truncated.</summary>
    public static string WarnHex() => Hex(SkinSystem.Instance.GetColor(ColorTag.Warn_main));

    /// <summary>
    /// Channels are expected in 0 to 1: 0.5 gives 127.5, cut to 127 and written 7F. Above 1 the
    /// result can grow past two digits, and the colour tag it fills would no longer hold six.
    /// </summary>
    public static string Hex(Kuon.Engine.Core.Color c)
    {
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", (int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
    }

    /// <summary>
    /// Runs once, as a filled list ends it early. The warning colour and the sprites are therefore
    /// taken at the first call, so sprits has to be set before then, and a later skin change does
    /// not reach the stored text.
    /// </summary>
    private void Build()
    {
        if (tipsList.Count > 0) return;
        tipsList.Add(new TipsData
        {
            tag = Tag.BeforeSleep, title = "就寝の前に", subtitle = "", tips = string.Format(CultureInfo.InvariantCulture, BeforeSleepText, WarnHex()),
            isCheck = false, sprite = sprits.Length > 0 ? sprits[0] : null, align = TextAnchor.UpperLeft,
        });
        tipsList.Add(new TipsData
        {
            tag = Tag.KuonAwake, title = "クオンを起こす", subtitle = null, tips = KuonAwakeText,
            isCheck = true, sprite = sprits.Length > 1 ? sprits[1] : null, align = TextAnchor.UpperCenter,
        });
    }

    public TipsData? Find(Tag tag)
    {
        Build();
        return tipsList.Find(t => t.tag == tag);
    }

    public void Show(Tag tag)
    {
        Build();
        nowTag = tag;
        var tip = Find(tag);
        // The caller still gets its answer when no tip matches, so a flow waiting on the callback
        // goes on.
        if (tip == null) { selectCallBack?.Invoke(0); return; }
        if (tip.isCheck && User?.TipsIds.Contains((int)tag) == true)
        {
            selectCallBack?.Invoke(0);
            return;
        }
        if (tipsText != null) tipsText.Alignment = tip.align;
        if (image != null)
        {
            image.Sprite = tip.sprite;
            image.GameObject.SetActive(tip.sprite != null);
        }
        if (toggle != null)
        {
            // Clears the choice left from the previous tip without raising the toggle's change
            // event.
            toggle.SetIsOnWithoutNotify(false);
            toggle.GameObject.SetActive(tip.isCheck);
        }
        // The order matches the title, tips and content slots the panel is built with; the third
        // is also tipsText.
        Show([tip.title, tip.subtitle, tip.tips], [OkText]);
        if (layoutRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRoot);
    }

    /// <summary>Shows a tip; <paramref name="onClose"/> has the answer when it is closed, or at once when it is switched off.</summary>
    public void Show(Tag tag, Action<int>? onClose)
    {
        // The callback has to be in place first, because Show can answer before it returns.
        Initialize(no => onClose?.Invoke(no), null);
        Show(tag);
    }

    /// <summary>Closes a tip that shows, as a cancel (its callback has -1).</summary>
    public void Close()
    {
        if (IsShowing) Disable();
    }

    public override void OnSelectExecute(int no)
    {
        // Add is true only for a new id, so the save is written once per tip. A hidden toggle is
        // ignored, which keeps tips without the switch out of the set.
        if (toggle != null && toggle.GameObject.ActiveSelf && toggle.IsOn && User is { } user && user.TipsIds.Add((int)nowTag))
            SaveSystem.Instance?.Save(); // switched off for good: kept at once
        base.OnSelectExecute(no);
    }

    public void PlaySe() => (toggle != null && toggle.IsOn ? SelectSe : CancelSe)?.Play();
}
