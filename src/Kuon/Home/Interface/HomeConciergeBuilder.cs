using System.Numerics;
using Kuon.Ads;
using Kuon.Closet;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;
using Kuon.Home.Relation;
using Kuon.Talk;
using Kuon.Talk.Concierge;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using static Kuon.Home.Interface.HomeInterfaceBuilder;

namespace Kuon.Home.Interface;

/// <summary>
/// Puts the concierge into the home: its button at the right above the function panel, the touch catcher over the
/// interface (under the message window and the choices), the fixed-parts page it opens, and the wiring to the talk
/// engine, the character, the lottery dialog and the relation display.
/// </summary>
public static class HomeConciergeBuilder
{
    public const string ButtonLabel = "おねがい";
    public const float ButtonSize = 104, ButtonBottom = HomeWidgetsBuilder.FunctionBottom + 130;

    public static ConciergeManager Build(GameObject root, GameScene scene, Parts ui, TalkManager manager, IHomeTalk talk,
        TalkChoice choices, Character character, DialogUIVideoAds? lottery)
    {
        // the holder follows the interface's switches; the button inside it follows the relation level
        var holder = GameObject.CreateUI("ConciergeHolder", ui.Root.Transform);
        holder.RectTransform!.Stretch();
        var gate = GameObject.CreateUI("ConciergeGate", holder.Transform);
        gate.RectTransform!.Stretch();
        var button = GameObject.CreateUI("ConciergeButton", gate.Transform);
        Anchor(button.RectTransform!, new Vector2(1, 0), new Vector2(1, 0), new Vector2(ButtonSize, ButtonSize), new Vector2(-12, ButtonBottom));
        button.AddComponent<Image>(i => i.Sprite = InterfaceArt.Dot);
        button.AddComponent<SkinImage>(s => s.spriteTag = ImageTag.Button_yes_M);
        var label = GameObject.CreateUI("Text", button.Transform);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t => { t.Value = ButtonLabel; t.FontSize = 24; t.Alignment = TextAnchor.MiddleCenter; t.RaycastTarget = false; });
        label.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_sub);
        var badge = GameObject.CreateUI("Badge", button.Transform);
        Anchor(badge.RectTransform!, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2(-12, -12));
        badge.AddComponent<Image>(i => { i.Sprite = InterfaceArt.Dot; i.RaycastTarget = false; });
        badge.AddComponent<SkinColor>(s => s.colorTag = ColorTag.New_main);
        badge.SetActive(false);
        button.SetActive(false);
        ui.HomeUI.switchOffUi.Add(holder);
        ui.HomeUI.alarmOffUi.Add(holder);
        ui.Share.hideObjects.Add(holder); // not in the screenshot
        ui.HomeUI.fashionOffUi.Add(holder);

        // while the menu runs, touches to the home below are swallowed; the talk and its choices stay above
        var catcherGo = GameObject.CreateUI("ConciergeRayReciever", root.Transform);
        catcherGo.RectTransform!.Stretch();
        var catcher = catcherGo.AddComponent<GraphicRayreciever>(g => g.RaycastTarget = false);
        catcherGo.Transform.SetSiblingIndex(ui.Root.Transform.GetSiblingIndex() + 1);

        var page = CommitmentSettingBuilder.Build(ui.Dialogs.Transform);
        scene.AddDialog(ui.Dialogs.AddComponent<CommitmentBack>(b => b.page = page));

        var concierge = new GameObject("Concierge", root.Transform).AddComponent<ConciergeManager>(c =>
        {
            c.talkChoice = choices;
            c.talkManager = talk as IConciergeTalk ?? manager;
            c.rayReciever = catcher;
            c.character = character;
            c.dialogUIVideoAds = lottery;
            c.startupButton = button;
            c.badge = badge;
            c.commitPage = page;
        });
        button.AddComponent<Button>().OnClick.AddListener(() => concierge.StartupConcierge(true));
        concierge.GameObject.AddComponent<ConciergeButtonGate>(g => { g.scene = scene; g.gate = gate; });
        scene.conciergeManager = concierge;
        if (root.GetComponentInChildren<RelationManager>(true) is { } relation) relation.conciergeManager = concierge;
        return concierge;
    }
}
