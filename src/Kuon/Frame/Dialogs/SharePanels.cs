using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Dialogs;

/// <summary>Builds the share panels (screenshot preview, photo share) and the link panel on the dialog skeleton.</summary>
public static class SharePanels
{
    public const string ShareButtonText = "シェアする";
    public const string BonusText = "１日１回シェアでチケット2枚プレゼント♪";
    public const string NoBonusText = "今日のシェアボーナスは受け取り済みです";
    public const float PreviewFrameHeight = 400;
    public static readonly Color PreviewFrameColor = new(0.96f, 0.9f, 0.91f);
    public static readonly Color LinkColor = new(0.2f, 0.42f, 0.78f);

    private static readonly DialogPanels.SlotKind[] ThreeSlots = [DialogPanels.SlotKind.Title, DialogPanels.SlotKind.Content, DialogPanels.SlotKind.Tips];

    /// <summary>A screenshot panel: the preview frame under the title, a share button above the dialog's buttons.</summary>
    public static T ScreenShot<T>(Transform parent, string name) where T : DialogUIScreenShot, new() =>
        DialogPanels.BuildPanel<T>(parent, name, ThreeSlots, d =>
        {
            var window = d.layout!.Transform;
            var frame = GameObject.CreateUI("Preview", window);
            // as wide as the window's layout makes it, already before the first layout
            frame.RectTransform!.SizeDelta = new Vector2(DialogPanels.WindowWidth - 2 * DialogPanels.WindowPadding, PreviewFrameHeight);
            frame.AddComponent<Image>(i => i.Color = PreviewFrameColor);
            frame.AddComponent<LayoutElement>(l => { l.PreferredHeight = l.MinHeight = PreviewFrameHeight; });
            frame.Transform.SetSiblingIndex(1);
            var picture = GameObject.CreateUI("Picture", frame.Transform);
            var prt = picture.RectTransform!;
            prt.Stretch();
            prt.SizeDelta = new Vector2(-DialogUIScreenShot.PreviewMargin, 0);
            d.previewImage = picture.AddComponent<Image>();
            d.previewImageParent = frame.RectTransform;
            ActionButton(window, d.buttonParent!, "Share", ShareButtonText, d.OnShare);
            // the longest title and reward line of the share screens each keep to one line
            d.textsUi[0]!.FontSize = ShareTitleSize;
            d.textsUi[1]!.FontSize = ShareContentSize;
        });

    public const float ShareTitleSize = 32, ShareContentSize = 27;

    /// <summary>The photo-share panel: its texts, the bonus and no-bonus lines, a share button.</summary>
    public static DialogUISNS Sns(Transform parent) =>
        DialogPanels.BuildPanel<DialogUISNS>(parent, "SNS", ThreeSlots, d =>
        {
            var window = d.layout!.Transform;
            d.bonusText = Line(window, d.buttonParent!, "Bonus", BonusText, DialogPanels.TitleColor).GameObject;
            d.noBonusText = Line(window, d.buttonParent!, "NoBonus", NoBonusText, DialogPanels.TipsColor).GameObject;
            d.noBonusText.SetActive(false);
            ActionButton(window, d.buttonParent!, "Share", ShareButtonText, d.OnShare);
        });

    /// <summary>The link panel, for scenes that drive it: a title and a text, the address as a tappable link, the buttons.</summary>
    public static DialogUIUrl Url(Transform parent, string name = "Url") =>
        DialogPanels.BuildPanel<DialogUIUrl>(parent, name, [DialogPanels.SlotKind.Title, DialogPanels.SlotKind.Content], d =>
        {
            var window = d.layout!.Transform;
            var link = Line(window, d.buttonParent!, "Link", "", LinkColor);
            link.RaycastTarget = true;
            link.GameObject.AddComponent<Button>().OnClick.AddListener(d.OnClickUrl);
            d.Url = link;
        });

    private static Text Line(Transform window, Transform beforeRow, string name, string text, Color color)
    {
        var go = GameObject.CreateUI(name, window);
        go.Transform.SetSiblingIndex(beforeRow.GetSiblingIndex());
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = 26; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }

    private static void ActionButton(Transform window, Transform beforeRow, string name, string label, Action onClick)
    {
        var go = GameObject.CreateUI(name, window);
        go.Transform.SetSiblingIndex(beforeRow.GetSiblingIndex());
        go.AddComponent<Image>(i => i.Color = DialogPanels.TitleColor);
        go.AddComponent<LayoutElement>(l => l.PreferredHeight = l.MinHeight = DialogPanels.ButtonHeight);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 30; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
    }
}
