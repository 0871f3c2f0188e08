/*
 * Runs the dressing screen from load to leaving. OnLoad queues the catalogue, copies the saved
 * voice choice into working fields, grants due items and holds back the end of loading; OnLoadEnd
 * then hands the built catalogue to the panels and lets loading finish, unless portraits must be
 * rebuilt first. While the user tries things on, the live state sits in the character, skin and
 * effect systems and in this scene's fields, and the save keeps the old values, so "changed" means
 * the two differ. OnSave leads to SaveExecute, which copies the live state into the save, and
 * OnDestroy queues a return to the saved skin and touch effect.
 */
using Kuon.Closet.Colors;
using Kuon.Closet.Levels;
using Kuon.Closet.Panels;
using Kuon.Closet.Selectors;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Effects;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using Kuon.Home.Effects;
using Kuon.Share;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using FullvoiceState = Kuon.Data.Records.CharacterData.FullvoiceState;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Closet;

/// <summary>
/// The screen "Closet": the user dresses Kuon piece by piece (garments, skin, personality voice, home and touch
/// effect) and recolours garments. Items due are granted when it opens; every change stays on screen until the
/// decide button saves it, with the change code her next talk about the new look is chosen by.
/// </summary>
public sealed class ClosetScene : SceneBase
{
    public const string SceneName = "Closet";
    public const int StartType = 0;
    public const int DefaultVoiceID = 30000;
    /// <summary>
    /// The distance from a base voice to its full-voice item: 30000 leads to 30005, 30080 to 30085.
    /// </summary>
    public const int VoicePlusAddID = 5;
    public const int YourOnlyPersonalFullVoiceID = 30035, YourOnlyPerventFullVoiceID = 30065, YourOnlySelfishFullVoiceID = 30075, YourOnlyBokutotuFullVoiceID = 30085;
    public const int CloverSkin = 20220, SusiSkin = 20210;
    public const int SnowEffect = 90040;
    public const string SavedText = "着せ替えアイテムを\n変更しました";
    public const string SavedButton = "OK";
    public const string DietFrameLog = "ダイエット用お気に入り枠自動付与";
    public const string KitchenTimerFrameLog = "キッチンタイマー用お気に入り枠自動付与";
    public const int SelfishClosetCount = 5;

    /// <summary>A personality's base voice item and the full-voice product of that personality, in this order.</summary>
    public static readonly (int Voice, int Product)[] VoicePlusInfo =
        [(30000, 80000), (30010, 80010), (30030, 80000), (30020, 80020), (30050, 80050), (30040, 80040), (30060, 80010), (30070, 80020), (30080, 80050)];
    public static int[] CloverSet => ClosetCharacter.CloverSet;
    public static int[] BoutonniereID => ClosetCharacter.BoutonniereID;
    public static int[] ExclusionItems => ClosetLevel.ExclusionItems;

    /// <summary>Rebuild missing favourite or fashion icons at the next closet load.</summary>
    public static bool RemakeUserNoImage, RemakeFashionNoImage;

    /// <summary>
    /// One instance serves the whole scene: the panels receive it before its tables are loaded or
    /// after, but it is never replaced.
    /// </summary>
    public readonly ClosetParser parser = new();
    public ClosetSelector? clothSelector;
    public ClosetSubSelector? clothSubSelector;
    public ClosetCharacter? clothCharacter;
    public ClosetLevel? closetLevel;
    public ClosetLevelDetail? closetDetail;
    public ClosetDescription? closetDescription;
    public ClosetColorChanger? colorChanger;
    public ClosetColorCheck? colorCheck;
    public ClosetFavoritePage? closetFavoritePage;
    public ClosetPageChanger? pageChanger;
    public UIEvent saveAfterCallback = new();
    public ClosetTrendDetail? closetTrend;
    public GameObject? OftenUseObj;
    public Button? sortButton;
    public SkinImage? sortButtonImage;
    public SkinColor? sortButtonColor;
    public GameObject? favoriteButton;
    public HomeEffect? homeEffect;
    /// <summary>
    /// The working choice, copied from the save in OnLoad and written back only by SaveExecute;
    /// until then a difference from the save counts as a change.
    /// </summary>
    private int personality;
    private bool equipFullvoice;

    public int Personality { get => personality; set => personality = value; }
    /// <summary>True: the personality's base voice item (plain voice); false: its +5 full-voice item.</summary>
    public bool EquipFullvoice { get => equipFullvoice; set => equipFullvoice = value; }

    private static SaveData? Save => SaveSystem.Instance?.SaveData;
    private static bool Held(Kind kind, int id) => Save?.ProductData.HasItemUnlockKey(kind, id) == true;

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        // Only queues the work; the catalogue is still empty for the rest of this method.
        parser.Load();
        clothCharacter?.OnLoad();
        var save = Save;
        if (save == null) return;
        var chara = save.CharacterData;
        personality = chara.Personality;
        // The field is the reverse of the saved state it is named after: NotEquip becomes true
        // here, and SaveExecute turns it back the same way.
        equipFullvoice = chara.EquipFullvoice == FullvoiceState.NotEquip;
        // the default voice first: its full voice is then granted on this same visit, not on the next
        if (chara.RelationLevel > 10 && !Held(Kind.Function, DefaultVoiceID)) save.ProductData.AddItemUnlockKey(Kind.Function, DefaultVoiceID);
        // Owning a base voice brings its full-voice item, so 30010 held adds 30015. The Held test
        // skips what is already there.
        foreach (var (voice, _) in VoicePlusInfo)
            if (Held(Kind.Function, voice) && !Held(Kind.Function, voice + VoicePlusAddID)) save.ProductData.AddItemUnlockKey(Kind.Function, voice + VoicePlusAddID);
        // A personality that none of the listed base voices maps to has no full-voice item here,
        // so both the save and the working field are put on the plain voice.
        if (!VoicePlusInfo.Any(v => ClosetSubSelector.GetPersonality(v.Voice) == personality))
        {
            chara.EquipFullvoice = FullvoiceState.NotEquip;
            equipFullvoice = true;
        }
        // Runs at the load end because AddFavorite needs the clothes table to find garments. It
        // has the same priority as the catalogue's build, which parser.Load registered earlier in
        // this method.
        LoadSystem.Instance?.AddLoadEndCallBack(GrantFrames, -1);
        GiftUtil.GivePresent();
        if (chara.RelationLevel > 10) save.ProductData.AddItemUnlockKey(Kind.Effect, SnowEffect);
        // Holds the load end open until ResumeLoadEnd, called at the bottom of OnLoadEnd or, when
        // portraits are rebuilt, by the favourites page.
        LoadSystem.Instance?.SusupendLoadEnd();
    }

    private void GrantFrames()
    {
        var chara = Save?.CharacterData;
        if (chara == null) return;
        if (!chara.HasFavoriteFrame(FavoriteData.TargetType.Diet))
        {
            Debug.Log(DietFrameLog);
            parser.AddFavorite(FavoriteData.TargetType.Diet);
        }
        if (!chara.HasFavoriteFrame(FavoriteData.TargetType.KitchenTimer))
        {
            Debug.Log(KitchenTimerFrameLog);
            parser.AddFavorite(FavoriteData.TargetType.KitchenTimer);
        }
        // The flag makes this a one-time gift of five empty outfits. It is set before the save, so
        // the outfits and the flag are stored by the same write and cannot be given again.
        if (!chara.SelfishClosetAdded)
        {
            for (int i = 0; i < SelfishClosetCount; i++) chara.AddEmptyCordinateData();
            chara.SelfishClosetAdded = true;
            SaveSystem.Instance?.Save();
        }
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        var save = Save;
        closetFavoritePage?.Init(parser);
        clothCharacter?.Init(parser);
        closetDescription?.Init(save?.ProductData.ActiveClosetDescription ?? true);
        clothSelector?.Init(parser, StartType);
        if (closetLevel != null) { closetLevel.parser = parser; closetLevel.UpdateUI(); }
        if (closetDetail != null) { closetDetail.parser = parser; closetDetail.UpdateUI(); }
        clothSubSelector?.Init(parser, StartType);
        colorCheck?.Init(parser);
        closetTrend?.Init(parser);

        var tutorial = TutorialSystem.Instance;
        // Without a save the state counts as 0, which decides below whether the favourite and sort
        // buttons are available.
        int state = save?.TutorialState ?? 0;
        if (tutorial != null)
        {
            // The closet tutorial goes first. The recolouring one is tried only when that call
            // returns false, its own check is still false and at least one usable garment can be
            // recoloured.
            if (!tutorial.PlayTutorialEx(TutoEx.Closet) && !tutorial.ChekcTutorialEx(TutoEx.ColorChange) && parser.CheckColorChangeInCanCloth())
                tutorial.PlayTutorialEx(TutoEx.ColorChange);
        }
        if (favoriteButton != null)
        {
            bool shown = state >= (int)TutoState.Extention;
            favoriteButton.SetActive(shown);
            if (shown && tutorial != null)
            {
                tutorial.PlayTutorialEx(TutoEx.Favorite);
                tutorial.PlayTutorialEx(TutoEx.FavoriteAddition);
            }
        }
        // The sort button opens strictly after the Shop state. The save is used without a null
        // check below, which holds as long as Shop is not numbered below 0, since the state is 0
        // without a save.
        if (state > (int)TutoState.Shop)
        {
            var p = save!.ProductData;
            // One active sort option is enough to give the button its "yes" look.
            bool any = p.SyncSort || p.InfoSort || p.ChipSort || p.FavoriteSort;
            sortButtonImage?.Change(any ? ImageTag.Button_yes_M : ImageTag.Button_no_M);
            sortButtonColor?.Change(any ? ColorTag.Yes_sub : ColorTag.No_sub);
            if (sortButton != null) sortButton.Interactable = true;
            OftenUseObj?.SetActive(true);
            tutorial?.PlayTutorialEx(TutoEx.ClosetSort);
        }
        else
        {
            sortButtonImage?.Change(ImageTag.deactive_M);
            sortButtonColor?.Change(ColorTag.Deactive_sub);
            if (sortButton != null) sortButton.Interactable = false;
            OftenUseObj?.SetActive(false);
        }
        if (homeEffect != null)
        {
            homeEffect.Play();
            EffectSystem.Instance?.ChangeTimeMaskEffect(homeEffect.Transform, false);
        }
        // Starts the live touch effect from the saved one; IsChanged and OnDestroy compare the
        // two, so a leftover value would look like an unsaved choice.
        if (EffectSystem.Instance is { } es && save != null) es.NowTouchTag = save.UserData.TouchEffectId;

        bool fromFashion = DataBase.Instance?.SceneContext.FashionShowToCloset == true;
        if ((fromFashion || RemakeUserNoImage || RemakeFashionNoImage) && pageChanger != null) pageChanger.GoFavoritePage();
        bool opened = fromFashion || RemakeUserNoImage || RemakeFashionNoImage;
        // The second check is skipped when the first returns true. Either result means portraits
        // are being rebuilt and loading must stay held.
        bool rebuilding = closetFavoritePage != null && (closetFavoritePage.FashionIconCheck() || closetFavoritePage.UserIconCheck());
        // the portraits are taken on the favourites page, which releases the veil when it is done
        if (rebuilding && !opened) pageChanger?.GoFavoritePage();
        // With nothing to rebuild the hold from OnLoad ends here; resuming during a rebuild would
        // show the screen before the portraits are taken.
        if (!rebuilding) LoadSystem.Instance?.ResumeLoadEnd();
    }

    public bool IsChangeClothes() => clothCharacter?.IsChanged() == true;

    /// <summary>
    /// The skin system already shows the skin being tried, so the save is the reference; without a
    /// save nothing counts as changed.
    /// </summary>
    public bool IsChangeSkin() => Save is { } s && s.UserData.SkinId != SkinSystem.Instance.NowId;

    /// <summary>Anything to save but colours and the voice variant: clothes, skin, personality, home or touch effect.</summary>
    public bool IsChanged()
    {
        var save = Save;
        if (save == null) return false;
        var es = EffectSystem.Instance;
        // Without an effect system effects count as unchanged. The saved home effect has a
        // different enum type from the live one, hence the cast.
        return IsChangeClothes() || IsChangeSkin() || personality != save.CharacterData.Personality
            || (es != null && (es.NowTag != (EffectInfo.Data.Tag)save.UserData.HomeEffectId || es.NowTouchTag != save.UserData.TouchEffectId));
    }

    /// <summary>
    /// The skin counts only while it is newly put on: once CloverSkin is saved, IsChangeSkin is
    /// false and wearing it no longer makes the look special.
    /// </summary>
    public bool CheckSpecialClothes() => clothCharacter?.IsSpChanged() == true || (IsChangeSkin() && SkinSystem.Instance.NowId == CloverSkin);

    public bool ChangeBoutonniere(out int num)
    {
        // Gives the out value a defined result when there is no character, since the call below is
        // then skipped.
        num = 0;
        return clothCharacter?.IsBoutonniereChanged(out num) == true;
    }

    /// <summary>The decide button: asks for the colours' price first when any colour changed.</summary>
    public void OnSave()
    {
        var changed = colorChanger?.CheckChangeCount() ?? [];
        // An empty list, also the result without a colour changer, needs no price and saves
        // straight away.
        if (changed.Count == 0 || colorCheck == null)
        {
            SaveExecute();
            return;
        }
        // Only answer 1 saves; after another answer the save is untouched and the changes stay on
        // screen.
        colorCheck.Show(changed, result => { if (result == 1) SaveExecute(); });
    }

    /// <summary>Stores the change code, the colours, the worn set, skin, effects and voice, and saves them with one write.</summary>
    public void SaveExecute()
    {
        var save = Save;
        if (save == null) return;
        var user = save.UserData;
        int level = save.CharacterData.NowRelationLevel;
        // Read before anything is stored: once SkinId is overwritten below, the comparison would
        // report no change.
        bool skin = IsChangeSkin();
        int now = SkinSystem.Instance.NowId;
        // The first match wins, so the order is the priority. Above level 10 a boutonniere change
        // gives 5 plus its number (2 gives 7), then special looks 3, then SusiSkin 4, even if
        // clothes changed too. At level 10 or below only 1 for clothes or 2 for skin alone can
        // result. With no match the earlier code stays.
        if (level > 10 && ChangeBoutonniere(out int num)) user.IsChangeClothes = 5 + num;
        else if (level > 10 && CheckSpecialClothes()) user.IsChangeClothes = 3;
        else if (level > 10 && skin && now == SusiSkin) user.IsChangeClothes = 4;
        else if (IsChangeClothes()) user.IsChangeClothes = 1;
        else if (skin) user.IsChangeClothes = 2;
        colorChanger?.Save();
        // Has to come after the code is chosen, because the clothes tests above compare with the
        // set that was saved before.
        clothCharacter?.Save();
        user.SkinId = now;
        if (EffectSystem.Instance is { } es)
        {
            // The live and saved tags are separate enums matched by number, so the cast goes
            // through int.
            user.HomeEffectId = (EffectInfo.DataTag.Tag)(int)es.NowTag;
            user.TouchEffectId = es.NowTouchTag;
        }
        save.CharacterData.Personality = personality;
        save.CharacterData.EquipFullvoice = equipFullvoice ? FullvoiceState.NotEquip : FullvoiceState.Equip;
        SaveSystem.Instance?.Save();
        // Listeners run after the write, so they find the new look already stored.
        saveAfterCallback.Invoke();
        clothSubSelector?.UpdateInfo();
        DialogSystem.Instance?.Show(SavedText, SavedButton, null, DialogSystem.Layout.Title, 0);
    }

    protected internal override void OnDestroy()
    {
        var save = SaveSystem.Instance?.SaveData;
        if (save == null) return;
        // The ids are copied now because the queued job runs later, during loading, and must not
        // depend on this scene.
        int saved = save.UserData.SkinId;
        var touch = save.UserData.TouchEffectId;
        // a skin (or touch effect) tried and not saved gives way to the saved one in the next scene
        bool skinTried = saved != SkinSystem.Instance.NowId;
        // Without an effect system there is no live touch effect to put back.
        bool touchTried = EffectSystem.Instance is { } es && es.NowTouchTag != touch;
        if (!skinTried && !touchTried) return;
        // The revert is queued as a load job rather than done here, and its poll returns true at
        // once because the work is finished in the start step. Each value is restored only if it
        // was tried.
        LoadSystem.Instance?.AddLoadJob(new LoadFuncData(() =>
        {
            if (skinTried) SkinSystem.Instance.ChangeSkin(saved);
            if (touchTried && EffectSystem.Instance is { } e) e.NowTouchTag = touch;
        }, () => true));
    }
}
