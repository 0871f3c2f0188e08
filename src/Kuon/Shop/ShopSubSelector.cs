/*
 * Runs the product list of one shop tab and the try-on of the tapped product. A change of
 * selection goes through UpdateSelect, which gathers the contents to preview, sets the buy button
 * and hands the clothes to the character. UpdateInfo then finishes the preview, either at once or
 * from the character's load-end callback, so Init registers that callback before it selects
 * anything. The ids of the pending preview are kept in fields where -1 means "show the saved
 * choice instead". SaveExecute writes the look now shown to the save, and has to run before the
 * preview is undone.
 */
using System.Collections;
using Kuon.Closet.Panels;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Effects;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Home.Effects;
using Kuon.Home.Relation;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Shop;

/// <summary>
/// The product cards of the chosen tab and the selection: a tapped card dresses Kuon in the product's clothes and
/// previews its skin, home or touch effect or music sample, fills the description and prices, sets the buy
/// button and, for some products, says why they cannot be bought yet. Nothing is saved but the products seen.
/// </summary>
public sealed class ShopSubSelector : Component
{
    public const string NoSelectTitle = "未選択";
    public const string NoSelectDescript = "気になる商品を選択してください。";
    public const float SoundPlaySecond = 15f, SoundFadeSecond = 2f;
    public const float ExEffectInterval = 10f;
    public const int HentaiFullVoice = 80010, OtoutoFullVoice = 80020, BokutotsuFullVoice = 80050;
    /// <summary>
    /// TwoTapShopId also needs a current level of at least 5; both ids skip the level 10 limit once
    /// the highest level has passed 10 (see FuncRules).
    /// </summary>
    public const int TwoTapShopId = 65000, WeatherShopId = 100100;
    public const int RandomPreviewProduct = 40790, IdlingVoiceProduct = 41040, ExHomeEffect = 90100, WeatherHomeEffect = 90110;
    public const int NoHomeEffect = 90000;
    public const int SaleOnlyProduct = 30050;
    public const int SampleMusicBase = 7;
    public const string OkButton = "OK";
    public const string SaleOnlyText = "こちらは特売セットでのみ\n購入可能な商品です。";
    public const string InformationText = "この商品は一定数の\n情報を蓄積することで\n購入できるようになります。";
    public const string LevelUseText = "現在の成長段階では\n使用できません。";
    public const string LevelBuyText = "現在の成長段階では\n購入できません";
    public const string EquipLog = "着せ替えアイテムを\n変更しました（購入時）";
    /// <summary>The sample of index i plays as music 7 + i.</summary>
    public static readonly int[] SoundBGMArray = [85000, 85010, 85020, 85030, 85040, 85050, 85060, 85070, 85080, 85090, 50080, 50090, 50100, 85100];
    /// <summary>The weather effects a preview draws among, by the drawn weather (sun, rain, cloud).</summary>
    public static readonly int[] WeatherDrawEffects = [90150, 90160, 90170];
    /// <summary>Products of a personality's story or voice, the personality function they need and its refusal.</summary>
    public static readonly (int Product, int Function, TutoEx Tutorial, string Refusal)[] PersonalityRules =
    [
        (41060, 30010, TutoEx.FirstAnnivalertpervert, "この商品は\n「変態紳士ver.」の性格を\n所持していないと\n購入できません。"),
        (41070, 30020, TutoEx.FirstAnnivalertselfish, "この商品は\n「わがまま弟ver.」の性格を\n所持していないと\n購入できません。"),
        (41080, 30050, TutoEx.FirstAnnivalertbokutotu, "この商品は\n「ぼくとつBOYver.」の性格を\n所持していないと\n購入できません。"),
    ];
    public const int FirstAnnivProduct = 41030, VoiceCautionFunction = 70500;

    public ShopParser? parser;
    public ShopCharacter? character;
    public ShopFooter? footer;
    public ClosetDescription? description;
    public Toggle? itemInfoToggle;
    public ShopProductInfo? productInfo;
    public HomeEffect? homeEffect;
    public UIEvent selectCalblack = new();
    public Func<Transform, ShopSubSelectorItem>? itemTemplate;
    public RectTransform? itemParent;
    public ScrollRect? scrollRect;
    public ISoundEffect? soundSe;
    /// <summary>Redraws the tab labels' new marks after a selection.</summary>
    public UIEvent onItemsChanged = new();

    private int nowType;
    /// <summary>
    /// The very row object from the parser's list, or null with nothing selected; cards and taps
    /// are matched to it by reference, not by id.
    /// </summary>
    private ProductInfo.TableParam? nowProduct;
    /// <summary>
    /// The first skin, function, home effect and touch effect id among the previewed contents, -1
    /// for none. UpdateSelect clears them and Preview fills them; UpdateSkin and UpdateEffect fall
    /// back to the saved choice on -1.
    /// </summary>
    private int nowSkinId = -1, nowFuncId = -1, nowEffect = -1, nowTouchEffect = -1;
    /// <summary>
    /// A pool of cards that only grows; cards beyond the current tab's list are switched off and
    /// reused later.
    /// </summary>
    private readonly List<ShopSubSelectorItem> items = new();
    private bool isShowBonus = true;
    private bool isExEffect, changeExEffect = true;
    private float time;
    /// <summary>
    /// Set only while a sample waits for its fade, so a non-null value means a stop of the music is
    /// still pending.
    /// </summary>
    private Coroutine? sampleTimer;
    // the random preview draws from its own generator: the outfits and motions draw from the shared one
    private readonly Random previewRandom = new();

    public ProductInfo.TableParam? NowProduct => nowProduct;
    public int NowType => nowType;
    public IReadOnlyList<ShopSubSelectorItem> Items => items;
    public bool IsExEffect => isExEffect;
    public bool ChangeExEffect => changeExEffect;
    public bool IsShowBonus => isShowBonus;
    public bool SampleTimerRunning => sampleTimer != null;
    /// <summary>The contents of the last selection that were previewed, by index.</summary>
    public IReadOnlyList<int> PreviewedContents => previewed;
    private readonly List<int> previewed = new();

    private static Data.Records.SaveData? Save => SaveSystem.Instance?.SaveData;
    private static Data.Records.OptionData? Options => Save?.OptionData;

    protected internal override void Awake()
    {
        if (Save is { } save)
        {
            // The toggle is set without notifying, so its listeners do not run for a value that
            // was merely loaded.
            isShowBonus = save.ProductData.ActiveShopInfo;
            itemInfoToggle?.SetIsOnWithoutNotify(isShowBonus);
        }
    }

    public void Init(ShopParser catalogue, int startType)
    {
        parser = catalogue;
        // Registered before the first selection, because a load started by OnChangeExe relies on
        // this callback to reach UpdateInfo.
        character?.SetLoadEndCallback(UpdateInfo);
        OnChangeExe(ShopSelector.IsFashionShop ? 0 : startType, false);
        // The toggle has the last word over the saved value, and the cards just made above are
        // brought in line with it.
        if (itemInfoToggle != null) isShowBonus = itemInfoToggle.IsOn;
        foreach (var i in items) i.OnChangeBonusUI(isShowBonus);
        changeExEffect = !GameScene.IsCoolTime;
        isExEffect = Save?.UserData.HomeEffectId == (EffectInfo.DataTag.Tag)ExHomeEffect;
    }

    public void OnChange(int type) => OnChangeExe(type, false);

    /// <summary>
    /// Shows a tab with nothing selected. The type is set first because Listing depends on it; with
    /// isEquip the preview is saved before it is dropped.
    /// </summary>
    public void OnChangeExe(int type, bool isEquip)
    {
        nowType = type;
        UpdateSelect(-1, isEquip);
        ChangeItem();
        // UpdateInfo may already have drawn the highlights, but on the cards as they were before
        // ChangeItem gave them new products, so they are drawn again here.
        UpdateItem();
        // The layout is rebuilt before the list returns to its left end, so that the position
        // applies to the new set of cards; StopMovement then keeps a running scroll from carrying
        // it off again.
        if (itemParent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(itemParent);
        if (scrollRect?.Content is { } content) content.AnchoredPosition = content.AnchoredPosition with { X = 0 };
        scrollRect?.StopMovement();
    }

    /// <summary>
    /// An empty list when there is no parser or the type is out of range, so callers need only
    /// check the card index.
    /// </summary>
    private IReadOnlyList<ProductInfo.TableParam> Listing =>
        parser != null && nowType >= 0 && nowType < parser.ShowProducts.Count ? parser.ShowProducts[nowType] : [];

    /// <summary>
    /// Fits the card pool to the tab. With 12 cards made and 5 products listed, cards 0 to 4 are
    /// filled and shown and 5 to 11 are switched off; with 15 listed, three more are made first.
    /// </summary>
    private void ChangeItem()
    {
        if (parser == null) return;
        var list = Listing;
        while (items.Count < list.Count && itemTemplate != null && itemParent != null)
        {
            var item = itemTemplate(itemParent);
            item.GameObject.Name = "Card" + items.Count;
            item.OnChangeBonusUI(isShowBonus);
            items.Add(item);
        }
        for (int i = 0; i < items.Count; i++)
        {
            if (i < list.Count)
            {
                items[i].Init(i, list[i], OnSelect, parser);
                items[i].Enable();
            }
            else items[i].Disable();
        }
    }

    /// <summary>A card was tapped: a product other than the selected one is selected.</summary>
    public void OnSelect(int no)
    {
        var list = Listing;
        // A second tap on the selected card ends here, so it neither replays the sound nor draws a
        // new random preview.
        if (no < 0 || no >= list.Count || ReferenceEquals(list[no], nowProduct)) return;
        if (character is { IsLoading: true }) return;
        soundSe?.Play();
        UpdateSelect(no, false);
    }

    /// <summary>
    /// Selects the listed product at index no; an index outside the list, such as -1, clears the
    /// selection. While the character is loading the call changes nothing.
    /// </summary>
    public void UpdateSelect(int no, bool isEquip)
    {
        if (character is { IsLoading: true }) return;
        nowSkinId = nowFuncId = nowEffect = nowTouchEffect = -1;
        previewed.Clear();
        var list = Listing;
        if (no < 0 || no >= list.Count)
        {
            nowProduct = null;
            if (Options is { BGMCheck: true } o)
            {
                // The pending stop is cancelled first, or it would silence the shop music started
                // on the next line.
                StopSampleTimer();
                SoundSystem.Instance?.PlayBgm(SoundInfo.BgmTag.Tag.Roraro_ruroduri, o.BGMVolume);
            }
            footer?.DisableBuy();
        }
        else
        {
            var product = list[no];
            int n = Math.Min(product.containsType.Count, product.containsId.Count);
            // This product previews a random pick instead of its whole contents: one of the
            // indexes 0 to 2 and, with more than four contents, one of 4 to 6. Index 3 is not
            // drawn. With n = 5 the second draw is Next(4, 5), which gives 4.
            if (product.id == RandomPreviewProduct)
            {
                if (n > 0) Preview(product, previewRandom.Next(0, Math.Min(3, n)));
                if (n > 4) Preview(product, previewRandom.Next(4, Math.Min(7, n)));
            }
            else for (int i = 0; i < n; i++) Preview(product, i);
            nowProduct = product;
            // The button is set from the parser's answer first, because ProductRules may disable
            // it again through Refuse; in the other order a refusal would be overwritten.
            if (parser?.IsBuyProducts(product.id) == true) footer?.EnableBuy(ShopFooter.BuyText, true);
            else footer?.DisableBuy();
            ProductRules(product);
            BGMCheck(product);
            // A product of the effect category starts its home effect now, without waiting for the
            // clothes to load. If its first content is not an effect, NoHomeEffect is played.
            if (product.type == Category.Effect && homeEffect != null)
            {
                int effect = n > 0 && product.containsType[0] == Kind.Effect ? product.containsId[0] : NoHomeEffect;
                // the weather effects are left to the preview, which draws their weather first
                if (effect != WeatherHomeEffect && Array.IndexOf(WeatherDrawEffects, effect) < 0)
                {
                    homeEffect.Play(effect);
                    EffectSystem.Instance?.ChangeTimeMaskEffect(homeEffect.Transform, false);
                }
            }
        }
        // Saving comes before the reset and UpdateInfo: the skin and effect systems still hold the
        // preview here, and the saved values are what UpdateSkin and UpdateEffect then fall back
        // to.
        if (isEquip) SaveExecute();
        if (character != null)
        {
            if (ShopSelector.IsFashionShop) character.AddResetFashion();
            else character.AddReset();
            // When Execute returns true the method leaves UpdateInfo to the load-end callback;
            // otherwise the preview is finished right here.
            if (character.Execute()) return;
        }
        UpdateInfo();
    }

    /// <summary>
    /// Notes one content for the preview. Clothes are queued on the character one by one, while for
    /// the other kinds the first id wins: with skins A and B in one product, A is shown. Clothes
    /// missing from the parser are skipped.
    /// </summary>
    private void Preview(ProductInfo.TableParam product, int index)
    {
        previewed.Add(index);
        int id = product.containsId[index];
        switch (product.containsType[index])
        {
            case Kind.Clothes:
                if (parser?.GetCloth(id) is { } cloth) character?.AddLoad(cloth, true);
                break;
            case Kind.Skin: if (nowSkinId < 0) nowSkinId = id; break;
            case Kind.Function: if (nowFuncId < 0) nowFuncId = id; break;
            case Kind.Effect: if (nowEffect < 0) nowEffect = id; break;
            case Kind.TouchEffect: if (nowTouchEffect < 0) nowTouchEffect = id; break;
        }
    }

    /// <summary>
    /// False as well when there is no save data, since a null result does not equal true.
    /// </summary>
    private static bool Held(int function) => Save?.ProductData.HasItemUnlockKey(Kind.Function, function) == true;

    /// <summary>
    /// Explains the refusal and disables the buy button, so it has to run after the button was
    /// enabled for the product.
    /// </summary>
    private void Refuse(string text)
    {
        DialogSystem.Instance?.Show(text, OkButton, null, DialogSystem.Layout.Title);
        footer?.DisableBuy();
    }

    private void ProductRules(ProductInfo.TableParam product)
    {
        if (product.type == Category.Voice && product.id == SaleOnlyProduct && !Held(SaleOnlyProduct)) Refuse(SaleOnlyText);
        if (product.type != Category.Func) return;
        FuncRules(product);
        // Reached by function products only; selecting a product of another category leaves the
        // repeated effect in Update as it was.
        isExEffect = product.id == IdlingVoiceProduct;
    }

    /// <summary>
    /// Decides by the product's first content id and her levels whether the purchase is refused or
    /// a tutorial is shown. The checks do not exclude one another: apart from the early returns, a
    /// product that matched one rule still runs through the later ones.
    /// </summary>
    private void FuncRules(ProductInfo.TableParam product)
    {
        if (product.containsId.Count == 0) return;
        int f = product.containsId[0];
        var chara = Save?.CharacterData;
        int now = chara?.NowRelationLevel ?? 0, highest = chara?.RelationLevel ?? 0;
        var tutorial = TutorialSystem.Instance;
        bool showShop = AddStoryController.ShowShop();
        // A function already held gets no purchase rule, only a notice that it cannot be used
        // while the current level is 10 or less; the weather product is spared the notice.
        if (Held(f))
        {
            if (product.id != WeatherShopId && now <= 10) DialogSystem.Instance?.Show(LevelUseText, OkButton, null, DialogSystem.Layout.Title);
            return;
        }
        if (product.id == FirstAnnivProduct)
        {
            // At level 10 or less the tutorial plays here and the level check at the end still
            // refuses the purchase; above 10 the tutorial leaves the button alone.
            if (now <= 10 || showShop) tutorial?.PlayTutorialExAgain(TutoEx.FirstAnnivalertdefault);
            else Refuse(InformationText);
        }
        foreach (var (id, function, tuto, refusal) in PersonalityRules)
        {
            if (product.id != id) continue;
            // The order matters: above level 10 without ShowShop the information text comes first,
            // whichever personality is held. For product 41060 at level 11 with ShowShop true,
            // holding function 30010 plays the tutorial, and lacking it brings the refusal.
            if (now > 10 && !showShop) Refuse(InformationText);
            else if (Held(function)) tutorial?.PlayTutorialExAgain(tuto);
            else Refuse(refusal);
        }
        // Only above level 10, since below that the level check at the end refuses these voice
        // products anyway.
        if (now > 10)
        {
            if (product.id == HentaiFullVoice && !Held(30010)) Refuse(PersonalityRules[0].Refusal);
            if (product.id == OtoutoFullVoice && !Held(30020)) Refuse(PersonalityRules[1].Refusal);
            if (product.id == BokutotsuFullVoice && !Held(30050)) Refuse(PersonalityRules[2].Refusal);
        }
        // Tests the current level, so a highest level above 10 does not help here. At current 3
        // and highest 12 the product is refused; at current 6 and highest 12 it passes this and
        // leaves at the next check without a refusal.
        if (product.id == TwoTapShopId && now < 5)
        {
            Refuse(LevelBuyText);
            return;
        }
        if ((product.id == TwoTapShopId || product.id == WeatherShopId) && highest > 10) return;
        if (now <= 10) Refuse(LevelBuyText);
        else if (f == VoiceCautionFunction) tutorial?.PlayTutorialExAgain(TutoEx.VoiceCautionShop);
    }

    /// <summary>
    /// Starts the sample by product id as soon as the card is selected; UpdateBGM later decides by
    /// function id. An id not in SoundBGMArray gives -1, which plays the shop music.
    /// </summary>
    private void BGMCheck(ProductInfo.TableParam product)
    {
        if (Options is not { BGMCheck: true } o || product.type != Category.BGM) return;
        int i = Array.IndexOf(SoundBGMArray, product.id);
        PlaySample(i, o.BGMVolume);
    }

    // a sample plays for a while and fades; anything else brings the shop's own music back
    private void PlaySample(int index, float volume)
    {
        // Stops the earlier sample's timer, which would otherwise cut off the music started below.
        StopSampleTimer();
        if (index < 0)
        {
            SoundSystem.Instance?.PlayBgm(SoundInfo.BgmTag.Tag.Roraro_ruroduri, volume);
            return;
        }
        // The position in SoundBGMArray picks the music: 85000 is at index 0 and plays 7, 50080 is
        // at index 10 and plays 17.
        SoundSystem.Instance?.PlayBgm(SampleMusicBase + index, volume);
        sampleTimer = StartCoroutine(StopSelectBGM());
    }

    private IEnumerator StopSelectBGM()
    {
        yield return new WaitForSeconds(SoundPlaySecond);
        // Cleared before the fade, so that SampleTimerRunning turns false and a later
        // StopSampleTimer does not touch a finished coroutine.
        sampleTimer = null;
        SoundSystem.Instance?.StopBgm(SoundFadeSecond);
    }

    private void StopSampleTimer()
    {
        if (sampleTimer != null) StopCoroutine(sampleTimer);
        sampleTimer = null;
    }

    /// <summary>The preview's end: highlights, skin, effects and music, then the description.</summary>
    public void UpdateInfo()
    {
        UpdateItem();
        UpdateSkin();
        UpdateEffect();
        UpdateBGM();
        Describe();
        selectCalblack.Invoke();
    }

    /// <summary>
    /// Redraws the shown cards, records the selected product as seen and updates the prices, which
    /// are 0 and 0 without a selection. The fashion shop gets no new marks.
    /// </summary>
    private void UpdateItem()
    {
        var seen = Save?.ItemData.ProductSelected;
        bool grew = false;
        foreach (var item in items)
        {
            // A switched-off card still holds the product of an earlier tab, so it must be
            // skipped.
            if (!item.IsEnable || item.Product is not { } p) continue;
            if (ReferenceEquals(p, nowProduct))
            {
                item.CheckUIEnable();
                if (seen != null && seen.Add(p.id)) grew = true;
            }
            else item.CheckUIDisable(!ShopSelector.IsFashionShop && parser?.IsBuyProducts(p.id) == true && seen?.Contains(p.id) != true);
        }
        // One save at most, and only when the product was not yet in the seen set.
        if (grew) SaveSystem.Instance?.Save();
        if (productInfo != null)
        {
            if (nowProduct != null) productInfo.Set(nowProduct.coin, nowProduct.ticket);
            else productInfo.Set(0, 0);
        }
        onItemsChanged.Invoke();
    }

    /// <summary>
    /// Shows the previewed skin, else the saved one, else the default. Choosing a product without a
    /// skin thus takes the last preview off again.
    /// </summary>
    private void UpdateSkin()
    {
        int skin = nowSkinId >= 0 ? nowSkinId : Save?.UserData.SkinId ?? SkinSystem.DefaultSkinNo;
        if (skin != SkinSystem.Instance.NowId) SkinSystem.Instance.ChangeSkin(skin);
    }

    private void UpdateEffect()
    {
        var es = EffectSystem.Instance;
        var save = Save;
        if (es == null) return;
        // The previewed effect, else the saved one, else none; nothing is restarted when that
        // effect is already the current one.
        int effect = nowEffect >= 0 ? nowEffect : (int)(save?.UserData.HomeEffectId ?? (EffectInfo.DataTag.Tag)NoHomeEffect);
        if (homeEffect != null && effect != (int)es.NowTag)
        {
            // An effect missing from the table is only logged; it is still passed on below.
            if (!es.HomeEffectInfo.ContainsKey((EffectInfo.Data.Tag)effect)) Debug.LogWarning($"ホームエフェクト {effect} はテーブルにありません");
            if (effect == WeatherHomeEffect)
            {
                EffectSystem.WeatherEffectType = EffectSystem.ChoiceWeatherEffectTag();
                homeEffect.Play(effect);
                es.ChangeTimeMaskEffect(homeEffect.Transform, false);
            }
            else if (Array.IndexOf(WeatherDrawEffects, effect) >= 0)
            {
                // Any of the three weather effects leads to a fresh draw, so the one played may
                // differ from the product's own. The drawn number is used both as the weather type
                // and as the index, so WeatherDrawEffects must keep the order of EffectFourType: 1
                // sets type 1 and plays 90160.
                int drawn = previewRandom.Next(0, WeatherDrawEffects.Length);
                EffectSystem.WeatherEffectType = (EffectSystem.EffectFourType)drawn;
                homeEffect.Play(WeatherDrawEffects[drawn]);
                es.ChangeTimeMaskEffect(homeEffect.Transform, false);
            }
            else homeEffect.Play(effect);
        }
        if (nowTouchEffect >= 0)
        {
            if (homeEffect?.RectTransform is { } layer) es.PreviewTouchEffect(layer, (EffectInfo.TouchData.Tag)nowTouchEffect);
        }
        else
        {
            // Without a touch effect to preview, the last preview is removed and the saved tag put
            // back, because SaveExecute stores whatever NowTouchTag holds.
            es.DestroyPreviewTouchEffect();
            if (save != null) es.NowTouchTag = save.UserData.TouchEffectId;
        }
    }

    /// <summary>
    /// Without a function content the shop music returns. A function that is no sample leaves the
    /// music as it is, including a sample BGMCheck has just started by product id.
    /// </summary>
    private void UpdateBGM()
    {
        if (Options is not { BGMCheck: true } o) return;
        if (nowFuncId < 0)
        {
            PlaySample(-1, o.BGMVolume);
            return;
        }
        int i = Array.IndexOf(SoundBGMArray, nowFuncId);
        if (i >= 0) PlaySample(i, o.BGMVolume);
    }

    private void Describe()
    {
        if (description == null) return;
        var p = nowProduct;
        if (p == null)
        {
            description.Set(NoSelectTitle, NoSelectDescript, -1, 0);
            return;
        }
        int n = Math.Min(p.containsType.Count, p.containsId.Count);
        // A product with a single content and no text of its own borrows that content's
        // description and reaction. Otherwise its own are used, with the number of clothes, skins
        // and functions: two clothes and one effect count as 2.
        if (n == 1 && string.IsNullOrEmpty(p.description))
        {
            var (text, reaction) = ContentText(p.containsType[0], p.containsId[0]);
            bool counts = p.containsType[0] is Kind.Clothes or Kind.Skin or Kind.Function;
            description.Set(p.name, text, reaction, counts ? 1 : 0);
            return;
        }
        int count = 0;
        for (int i = 0; i < n; i++) if (p.containsType[i] is Kind.Clothes or Kind.Skin or Kind.Function) count++;
        description.Set(p.name, p.description, p.reactionId, count);
    }

    /// <summary>
    /// An id missing from its table fails the "when" test and ends in the last case, an empty text
    /// with reaction -1.
    /// </summary>
    private (string Text, int Reaction) ContentText(Kind kind, int id)
    {
        if (parser == null) return ("", -1);
        return kind switch
        {
            Kind.Clothes when parser.GetCloth(id) is { } r => (r.description, r.reactionId),
            Kind.Skin when parser.GetSkin(id) is { } r => (r.description, r.reactionId),
            Kind.Function when parser.GetFunction(id) is { } r => (r.description, r.reactionId),
            Kind.Effect when parser.GetEffect(id) is { } r => (r.description, r.reactionId),
            Kind.TouchEffect when parser.GetTouchEffect(id) is { } r => (r.description, r.reactionId),
            _ => ("", -1),
        };
    }

    /// <summary>Wears the preview: the clothes, the skin, home and touch effect now shown, with one save.</summary>
    public void SaveExecute()
    {
        var save = Save;
        if (save == null) return;
        character?.Save();
        save.UserData.SkinId = SkinSystem.Instance.NowId;
        if (EffectSystem.Instance is { } es)
        {
            save.UserData.HomeEffectId = (EffectInfo.DataTag.Tag)(int)es.NowTag;
            save.UserData.TouchEffectId = es.NowTouchTag;
        }
        SaveSystem.Instance?.Save();
        Debug.Log(EquipLog);
    }

    /// <summary>After a purchase: the tab again with nothing selected, the preview worn first when asked.</summary>
    public void PurcashUpdate(bool isEquip) => OnChangeExe(nowType, isEquip);

    /// <summary>
    /// Keeps the state of the bonus badges, which Awake reads back, and lets the description store
    /// its own state before the one save.
    /// </summary>
    public void OnSave()
    {
        var products = Save?.ProductData;
        if (products == null) return;
        products.ActiveShopInfo = isShowBonus;
        description?.OnSave();
        SaveSystem.Instance?.Save();
    }

    /// <summary>
    /// Flips the field without reading the toggle, so both must start out equal; Awake and Init see
    /// to that. Cards made later take the value in ChangeItem.
    /// </summary>
    public void OnSwitcher()
    {
        isShowBonus = !isShowBonus;
        foreach (var i in items) i.OnChangeBonusUI(isShowBonus);
    }

    /// <summary>
    /// While isExEffect is set, calls SetExEffect once more than 10 seconds have added up, with a
    /// flag that alternates between calls: true, false, true if it began as true. Time does not
    /// count while isExEffect is off.
    /// </summary>
    protected internal override void Update()
    {
        if (!isExEffect) return;
        time += Time.DeltaTime;
        if (time <= ExEffectInterval) return;
        if (homeEffect != null) EffectSystem.Instance?.SetExEffect(homeEffect.Transform, changeExEffect);
        time = 0;
        changeExEffect = !changeExEffect;
    }
}
