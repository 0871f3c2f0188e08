/*
 * Drives the shop screen by handing one shared catalogue parser to the tabs, cards, character and
 * dialogs. OnLoad fills the parser, and OnLoadEnd passes it on, offers tutorials and pays a return
 * bonus, so the two must run in that order. The buy button leads to Purchase, and a completed
 * purchase comes back through OnPurchase and then OnPurchaseAfter. On destruction a load job puts
 * back the saved skin and touch effect if something else is being shown.
 */
using System.Globalization;
using Kuon.Closet.Levels;
using Kuon.Closet.Panels;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Effects;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home.Effects;
using Kuon.Share;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Shop;

/// <summary>
/// The screen "Shop": tabs of products with cards under them, Kuon wearing the selected one, its description and
/// prices, the buy button and the closet level. It pays a pending return bonus when it opens and gives the worn
/// skin back when it closes after a skin was only tried.
/// </summary>
public sealed class ShopScene : SceneBase
{
    public const string SceneName = "Shop";
    public const int StartType = (int)ProductInfo.Types.Category.Clothes;
    public const string BonusTitle = "復帰ボーナス";
    public const string BonusContent = "復帰ボーナスとして下記が付与されました。\n\n";
    public const string BonusTicketLine = "チケット:", BonusCoinLine = "メモリ:";
    public const string BonusButton = "OK";
    /// <summary>The shop's tips from level 11 on, in the order they are offered.</summary>
    public static readonly TutoEx[] LaterTutorials =
    [
        TutoEx.ShopDiet, TutoEx.ShopBok, TutoEx.ShopMaster, TutoEx.ShopCamera, TutoEx.ShopAddStory, TutoEx.ShopSharp6,
        TutoEx.ShopIdlingVoice, TutoEx.ShopSharp8, TutoEx.ShopSharp9, TutoEx.ShopSharp10, TutoEx.ShopSharp11, TutoEx.ShopSharp12,
    ];

    public readonly ShopParser parser = new();
    public ShopSelector? clothSelector;
    public ShopSubSelector? clothSubSelector;
    public ShopCharacter? clothCharacter;
    public ShopClosetLevel? closetLevel;
    public ShopLevelUpDialog? levelUpDialog;
    public ClosetLevelDetail? closetDetail;
    public ClosetDescription? closetDescription;
    public ShopPurchash? purchaser;
    public ShopHeader? header;
    public ShopFooter? footer;
    public HomeEffect? homeEffect;

    private static Data.Records.SaveData? Save => SaveSystem.Instance?.SaveData;

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        // The catalogue is loaded first, since the Init calls in OnLoadEnd hand this same parser
        // to the other parts.
        parser.Load();
        clothCharacter?.OnLoad();
        GiftUtil.GivePresent();
        if (ShopSelector.IsFashionShop) LoadSystem.Instance?.SusupendLoadEnd();
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        var save = Save;
        purchaser?.Init(parser);
        clothCharacter?.Init(parser);
        // Without save data the description starts shown.
        closetDescription?.Init(save?.ProductData.ActiveShopDescription ?? true);
        closetLevel?.Init(parser);
        closetDetail?.Init(parser);
        clothSelector?.Init(parser, StartType);
        clothSubSelector?.Init(parser, StartType);
        // This dialog takes the parser through its field, so it has to be set before the interface
        // is refreshed.
        if (levelUpDialog != null) { levelUpDialog.parser = parser; levelUpDialog.UpdateUI(); }
        PlayTutorials(save);
        if (homeEffect != null)
        {
            homeEffect.Play();
            EffectSystem.Instance?.ChangeTimeMaskEffect(homeEffect.Transform, false);
        }
        // Comes last, so the header update and the message appear on a screen whose parts are
        // already initialised.
        PayReturnBonus(save);
    }

    private void PlayTutorials(Data.Records.SaveData? save)
    {
        var tutorial = TutorialSystem.Instance;
        if (tutorial == null) return;
        int now = save?.CharacterData.NowRelationLevel ?? 0;
        tutorial.PlayTutorialEx(TutoEx.Shop);
        // Level 10 is still too low and 11 is the first to pass; missing save data counts as 0.
        if (now > 10) foreach (var t in LaterTutorials) tutorial.PlayTutorialEx(t);
        var clock = DateTimeEx.Now;
        // Both ends of the period are exclusive, and the level condition applies here too.
        if (clock > ShopParser.Unlock2020SummerTimeStart && clock < ShopParser.Unlock2020SummerTimeEnd && now > 10) tutorial.PlayTutorialEx(TutoEx.AddSummerItem);
        if (save?.ProductData.HasItemUnlockKey(ProductInfo.Item.Contains.Function, ShopParser.UnlockMasterItemKey) == true) tutorial.PlayTutorialEx(TutoEx.AddMasterFullVoice);
    }

    /// <summary>A pending return bonus is added and cleared with one save, so it is paid once and never lost.</summary>
    private void PayReturnBonus(Data.Records.SaveData? save)
    {
        // Does nothing unless at least one amount is above zero. If just one is, that one is
        // listed and added, and both fields are cleared.
        if (save == null || (save.BonusCoin <= 0 && save.BonusTicket <= 0)) return;
        int coin = save.BonusCoin, ticket = save.BonusTicket;
        // Tickets are listed before coins: 3 and 500 give "チケット:3", a new line, then "メモリ:500".
        string content = BonusContent;
        if (ticket > 0) content += BonusTicketLine + ticket.ToString(CultureInfo.InvariantCulture) + "\n";
        if (coin > 0) content += BonusCoinLine + coin.ToString(CultureInfo.InvariantCulture);
        if (coin > 0) save.ItemData.AddItem(ItemId.Coin, coin);
        if (ticket > 0) save.ItemData.AddItem(ItemId.Ticket, ticket);
        save.BonusCoin = 0;
        save.BonusTicket = 0;
        header?.UpdateInfo();
        SaveSystem.Instance?.Save();
        DialogSystem.Instance?.Show([BonusTitle, content], BonusButton, null, DialogSystem.Layout.TitleContent);
    }

    /// <summary>The buy button: the purchase dialog for the selected product.</summary>
    public void Purchase()
    {
        // Without a selected product the press has no effect.
        if (clothSubSelector?.NowProduct is { } product) purchaser?.Purchase(product);
    }

    /// <summary>
    /// First listener of a completed purchase: it refreshes the balance and level detail, then
    /// resets the catalogue so OnPurchaseAfter updates the cards from the new state.
    /// </summary>
    public void OnPurchase()
    {
        header?.UpdateInfo();
        closetDetail?.UpdateUI();
        parser.Reset();
    }

    public void OnPurchaseAfter()
    {
        // Both tests are needed: the toggle keeps its value while hidden, so a tick from an
        // earlier product could otherwise count for one that cannot be worn.
        bool equip = purchaser != null && purchaser.IsEquipItem() && purchaser.IsEquip();
        clothSubSelector?.PurcashUpdate(equip);
        clothSelector?.UpdateItemUI();
    }

    protected internal override void OnDestroy()
    {
        var save = SaveSystem.Instance?.SaveData;
        if (save != null)
        {
            // Copied to locals because the load job runs later and should restore the values saved
            // at closing.
            int worn = save.UserData.SkinId;
            var touch = save.UserData.TouchEffectId;
            bool touchTried = EffectSystem.Instance is { } es && es.NowTouchTag != touch;
            // a skin only tried gives way to the worn one behind the next scene's loading overlay
            if (worn != SkinSystem.Instance.NowId || touchTried)
                LoadSystem.Instance?.AddLoadJob(new LoadFuncData(() =>
                {
                    // Checked again when the job runs: the job may have been added for the touch
                    // effect alone, or the skin may have changed since.
                    if (worn != SkinSystem.Instance.NowId) SkinSystem.Instance.ChangeSkin(worn);
                    if (EffectSystem.Instance is { } e) e.NowTouchTag = touch;
                }, () => true));
        }
        if (DataBase.Instance is { } db)
        {
            // Both navigation marks are cleared on leaving, with or without save data, so they do
            // not carry over to a later visit.
            db.SceneContext.FashionShowToCloset = false;
            db.SceneContext.ClosetFavoriteToShop = false;
        }
    }
}
