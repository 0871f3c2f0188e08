/*
 * Shows what a level reward paid and reports back once the player confirms. Open fills and shows
 * the rows that have an amount, adds the letter part in the home scene, and keeps the caller's
 * callback. OnButton hides the dialog, runs that callback a single time and may then start a
 * tutorial. RelationSceneBuilder.Dialog supplies the objects, and IsShowing reflects whether the
 * root object is active.
 */
using System.Globalization;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Home.Relation;

/// <summary>The reward of a relation level: the items paid and, in the home, the letter received with it.</summary>
public sealed class RewardDialog : DialogBase
{
    /// <summary>What one level reward paid.</summary>
    public sealed class RewardItemInfo
    {
        public int memoryCount, ticketCount, item1Count, item2Count, item3Count;
        public bool receiveLetter;
    }

    public readonly string receiveLetterTitle = "クオンからの重要な手紙";
    public readonly string receiveLetterInner = "※メニュー「思い出」の「手紙」タブから確認できます。";

    public GameObject? dialogObject;
    public RectTransform? layoutRoot;
    public GameObject? memoryObject, ticketObject, item1Object, item2Object, item3Object;
    public Text? memoryCountText, ticketCountText, item1CountText, item2CountText, item3CountText;
    public GameObject? extraTitleObject, extraInnerObject;
    public Text? exTitleText, exInnerText;
    public GameObject? letterImage;
    public GameObject? separate1Object, separate2Object;
    private Action<int>? buttonCB;

    public override bool IsShowing => dialogObject != null && dialogObject.ActiveSelf;
    public override bool IsBack => true;

    public void Open(RewardItemInfo info, Action<int>? callback)
    {
        dialogObject?.SetActive(true);
        // The single | is needed: || would skip the second call once the first row shows, leaving
        // its old count and visibility in place.
        bool coinOrTicket = Row(memoryObject, memoryCountText, info.memoryCount) | Row(ticketObject, ticketCountText, info.ticketCount);
        bool item = Row(item1Object, item1CountText, info.item1Count) | Row(item2Object, item2CountText, info.item2Count)
            | Row(item3Object, item3CountText, info.item3Count);
        bool letter = info.receiveLetter && SceneSystem.Instance?.MainName == GameScene.SceneName;
        extraTitleObject?.SetActive(letter);
        extraInnerObject?.SetActive(letter);
        letterImage?.SetActive(letter);
        if (exTitleText != null) exTitleText.Value = receiveLetterTitle;
        if (exInnerText != null) exInnerText.Value = receiveLetterInner;
        // The first line divides coins or tickets from what follows, be it items or directly the
        // letter; the second divides items from the letter. Coins and a letter without items show
        // only the first, all three groups show both.
        separate1Object?.SetActive((coinOrTicket && item) || (letter && coinOrTicket && !item));
        separate2Object?.SetActive(letter && item);
        buttonCB = callback;
        // Rows were just switched on or off, so the layout is recomputed now instead of showing
        // old positions.
        if (layoutRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRoot);
    }

    /// <summary>
    /// Hides the row for an amount of 0 or less and returns whether it shows.
    /// </summary>
    private static bool Row(GameObject? obj, Text? count, int value)
    {
        bool show = value > 0;
        obj?.SetActive(show);
        if (count != null) count.Value = value.ToString(CultureInfo.InvariantCulture);
        return show;
    }

    public void OnButton()
    {
        dialogObject?.SetActive(false);
        // Cleared before the call, so a callback that opens the dialog again does not lose its new
        // callback.
        var cb = buttonCB;
        buttonCB = null;
        cb?.Invoke(0);
        if (SceneSystem.Instance?.MainName == GameScene.SceneName
            && RecordServices.CurrentSaveData()?.ProductData.HasItemUnlockKey(Kind.Function, AddStoryController.LetterKey) == true)
            TutorialSystem.Instance?.PlayTutorialEx(TutoEx.CanBuyAddStory);
    }
}
