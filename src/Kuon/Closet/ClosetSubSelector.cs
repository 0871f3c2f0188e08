/*
 * Runs one row of closet items at a time. Choosing a kind refills a reused list of entries from
 * the parser, frames the one in use, describes it and lays the row out, while the pooled buttons
 * draw whichever entry ShowAt gives them. A pick changes the character, skin, effect or voice
 * first, then the matching Update method reads that state back and redraws the frames,
 * description, star and level. The entries, the selected number and the last-pick ids are shared
 * by these steps, so Init must supply the parser before a kind can be filled.
 */
using Kuon.Closet.Colors;
using Kuon.Closet.Panels;
using Kuon.Closet.Selectors;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Effects;
using Kuon.Frame.Lists;
using Kuon.Frame.Skins;
using Kuon.Home;
using Kuon.Home.Effects;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Closet;

/// <summary>
/// The closet's item row for the chosen type: garments put on and taken off, skins, home and touch effects
/// previewed, personality voices chosen; the item in use framed and described (with the character's reaction
/// right after a pick), the star of often-used items and the bonus badges. Only the closet's working state changes.
/// Each item is a light <see cref="ClosetRowEntry"/>; only the buttons in view exist, recycled as the row scrolls,
/// so filling and sorting a row of thousands touches no button beyond those.
/// </summary>
public sealed class ClosetSubSelector : Component
{
    /// <summary>Personality function products are numbered 30000 + 10 × personality.</summary>
    public const int PersonalityFunctionBase = 30000;
    public const string NoSelectTitle = "未選択";
    public const string NoSelectDescript = "着せ替えたいアイテムを選択してください。";
    /// <summary>
    /// Used to split a voice id: 30035 - 30000 = 35, and 35 % 10 = 5, so it is the non-zero variant
    /// of personality 3, while 30030 leaves 0.
    /// </summary>
    public const int pasonalIdSub = 30000, pasonalIdDiv = 10;
    public const string ColorDiscardText = "現在の色設定を破棄しますが\nよろしいですか？";
    public static readonly string[] ColorDiscardButtons = ["はい", "いいえ"];
    public const string VoiceLockedText = "現在の成長段階では\n選択できません";
    public const string VoiceLockedButton = "OK";
    public const int NoHomeEffect = 90000, ExHomeEffect = 90100, WeatherHomeEffect = 90110;
    public const float ExEffectInterval = 10f;
    /// <summary>Voices whose title starts with the user's name.</summary>
    public static readonly int[] YourOnlyVoices = [30030, 30035, 30060, 30065, 30070, 30075, 30080, 30085];

    public Func<Transform, ClosetSubSelectorItem>? template;
    public RectTransform? itemParent;
    public ScrollRect? scrollRect;
    /// <summary>The recycling row on <see cref="itemParent"/> that places the pooled buttons.</summary>
    public HorizontalScrollOptimizer? rowList;
    public ClosetLevel? closetLevel;
    public ClosetScene? scene;
    public ClosetColorChanger? colorChanger;
    public GameObject? sortDialog;
    public Toggle? itemInfoToggle;
    public ClosetSort? closetSort;
    public ClosetCharacter? character;
    public ClosetDescription? description;
    public HomeEffect? homeEffect;
    public ClosetParser? parser;
    public GameObject? OftenUseOFF;
    public ISoundEffect? soundSe;
    /// <summary>
    /// The No of the chosen entry, or -1 for none. For garments this is the index in the parser's
    /// list for the type; for the other kinds it is the product or effect id, so it means nothing
    /// without nowType.
    /// </summary>
    private int selectNo = -1;
    /// <summary>
    /// The two differ between a change of type and the first ReSort after it, which is how ReSort
    /// knows that the sort is still due. Both are 1 when Init opens on type 1, so no sort runs then
    /// and OnChange does the layout itself.
    /// </summary>
    private int nowType = 1, beforeType;
    private List<ClosetRowEntry> items = new();
    private int shownCount;
    /// <summary>
    /// The last badge state applied, kept so that a button recycled into view later gets the same
    /// state as those already showing.
    /// </summary>
    private bool badgesShown = true;
    /// <summary>
    /// Ids picked since the last Reset, -1 when none. An item is described with its reaction if it
    /// matches the id here, so merely opening a row plays none.
    /// </summary>
    private int lastSelectClothId = -1, lastSelectSkinId = -1, lastSelectVoiceId = -1, lastSelectHomeEffectId = -1, lastSelectTouchEffectId = -1;
    private bool isShowBonus = true;
    private float time;
    private bool isExEffect, changeExEffect = true;

    /// <summary>
    /// Set by OnChange once the entries are refilled and cleared by Relayout, so one change of type
    /// doesn't lay the row out twice.
    /// </summary>
    private bool layoutDirty;
    /// <summary>The entries in row order: the present kind's first, spare records of the pool after them.</summary>
    public List<ClosetRowEntry> ClosetItems { get => items; set => items = value; }
    /// <summary>How many entries the present kind has.</summary>
    public int ShownCount => shownCount;
    /// <summary>The pooled buttons, those in view and a little beyond.</summary>
    public IEnumerable<ClosetSubSelectorItem> Buttons =>
        rowList == null ? [] : rowList.Contents.OfType<ClosetRowSlot>().Select(s => s.item).OfType<ClosetSubSelectorItem>();
    public int NowType => nowType;
    public int SelectNo => selectNo;
    public bool IsExEffect => isExEffect;
    public bool IsShowBonus => isShowBonus;

    /// <summary>The personality of a personality function product id; not range-checked (readers check).</summary>
    public static int GetPersonality(int functionId) => (functionId - PersonalityFunctionBase) / 10;

    /// <summary>
    /// Looked up on each use and null while there is no save system, so readers fall back to an
    /// empty name, level 0 or no stars.
    /// </summary>
    private static Data.Records.SaveData? Save => SaveSystem.Instance?.SaveData;

    protected internal override void Awake()
    {
        // Restores the saved toggle without raising its change event; OnSave writes the state
        // back.
        if (itemInfoToggle != null && Save is { } save) itemInfoToggle.SetIsOnWithoutNotify(save.ProductData.ActiveClosetInfo);
    }

    public void Init(ClosetParser catalogue, int startType)
    {
        parser = catalogue;
        // Changing garments is finished by a load, so this callback is what redraws the frames and
        // the description after a successful SelectCloth.
        character?.SetLoadEndCallback(UpdateItemCloth);
        OnChange(startType);
        SetBadges(ShowBadges);
        changeExEffect = !GameScene.IsCoolTime;
    }

    /// <summary>
    /// The toggle decides when there is one; isShowBonus stands in where the scene has none.
    /// </summary>
    private bool ShowBadges => itemInfoToggle?.IsOn ?? isShowBonus;

    public void OnChange(int type)
    {
        // Must be taken before nowType is overwritten, since ReSort compares the two to see
        // whether the type changed.
        beforeType = nowType;
        nowType = type;
        // back to the left end first, so the row is laid out once, where it will be seen
        if (scrollRect?.Content is { } content) content.AnchoredPosition = content.AnchoredPosition with { X = 0 };
        scrollRect?.StopMovement();
        // The order matters: Fill gives the entries their new numbers, Reset then frames the one
        // in use by those numbers and may trigger the sort, and the layout comes last so the
        // buttons are drawn from the final order.
        Fill();
        layoutDirty = true;
        Reset(false);
        // the sort that follows a change of type lays the row out already
        if (layoutDirty) Relayout();
    }

    /// <summary>Lays the row out in its present order at once: the buttons in view redrawn from their entries.</summary>
    public void Relayout()
    {
        layoutDirty = false;
        if (rowList == null) return;
        // The count goes in first, so the row measures itself for the present kind and not for the
        // one before.
        rowList.Count = shownCount;
        rowList.Relayout();
    }

    /// <summary>The pooled button's place in the row now shows entry <paramref name="place"/>.</summary>
    public void ShowAt(ClosetSubSelectorItem button, int place)
    {
        // Pooled places can lie past the end of a short row, and spare entries may follow the
        // shown ones in the list, so both bounds are checked and the button is hidden.
        if (place < 0 || place >= shownCount || place >= items.Count)
        {
            button.Hide();
            return;
        }
        var entry = items[place];
        button.Enable();
        button.Show(entry);
        button.OnChangeBonusUI(badgesShown);
        // The link back from entry to button; ScrollTo returns it after scrolling has brought the
        // entry into view.
        entry.View = button;
    }

    /// <summary>Scrolls the row until the entry's button is in view; that button, or null when the entry is not in the row.</summary>
    public ClosetSubSelectorItem? ScrollTo(ClosetRowEntry entry)
    {
        int place = items.IndexOf(entry);
        if (place < 0 || place >= shownCount || rowList == null) return null;
        // A pending layout is done first, because the row would otherwise scroll by the previous
        // count and order.
        if (layoutDirty) Relayout();
        rowList.ScrollIntoView(place);
        return entry.View;
    }

    /// <summary>The template of a pooled button: one from <see cref="template"/>, drawing the entry its place names.</summary>
    public Prefab SlotTemplate() => new("Item", parent =>
    {
        // The template must be set before the pool asks for its first button. The slot component
        // ties the button to this row, and Buttons finds the pooled buttons through it.
        var item = template!(parent!);
        item.GameObject.AddComponent<ClosetRowSlot>(s => { s.item = item; s.row = this; });
        return item.GameObject;
    });

    private void CreateItem(int cnt)
    {
        while (items.Count < cnt) items.Add(new ClosetRowEntry());
    }

    // the records are reused in their present order; each kind takes the first ones again
    private void Fill()
    {
        // Without a parser the entries and the count stay as they were.
        if (parser == null) return;
        int n = 0;
        // one set for the stars: a search of the often-used list per entry made large rows slow
        var stars = new HashSet<int>(Save?.ProductData.OftenUseIds ?? []);
        void Next(int no, string icon, Action<int> cb, ClothesInfo.TableParam? row)
        {
            CreateItem(n + 1);
            // A garment is starred by its product id and not by its row index; kinds without a
            // garment row pass their id as the number, so that is looked up instead.
            items[n].Init(no, icon, cb, row, stars.Contains(row?.id ?? no));
            items[n].Enable();
            n++;
        }
        switch ((CType)nowType)
        {
            case CType.Skin:
                foreach (var s in parser.GetCanSkins()) Next(s.id, s.icon, OnSelectSkin, null);
                break;
            case CType.Effect:
                foreach (var e in parser.GetCanHomeEffect()) Next((int)e.id, e.icon, OnSelectHomeEffect, null);
                break;
            case CType.TouchEffect:
                foreach (var e in parser.GetCanTouchEffect()) Next((int)e.id, e.icon, OnSelectTouchEffect, null);
                break;
            case CType.Voice:
                // Makes room for the full list of personalities, though locked ones are skipped
                // below; n counts the unlocked ones, so the row has no gaps.
                CreateItem(parser.PersonalIds.Count);
                foreach (var id in parser.PersonalIds)
                    if (Save?.ProductData.HasItemUnlockKey(Kind.Function, id) == true) Next(id, parser.GetFunction(id)?.icon ?? "", OnSelectVoice, null);
                break;
            default:
                var list = parser.GetCanClothesByType((CType)nowType) ?? [];
                // The number is the index in this list, and OnSelect and UpdateItemCloth use it to
                // index a list fetched anew, so the parser has to return the same order for a type
                // while its row is shown.
                for (int i = 0; i < list.Count; i++) Next(i, list[i].icon, OnSelect, list[i]);
                break;
        }
        // the entries of this kind come first, in the catalogue's order, before any sort
        for (int i = n; i < items.Count; i++) items[i].Disable();
        shownCount = n;
    }

    private void SetBadges(bool on)
    {
        badgesShown = on;
        foreach (var b in Buttons) b.OnChangeBonusUI(on);
    }

    public void Reset(bool noColorDisable)
    {
        // Forgets earlier picks, so the item in use is described without a reaction until
        // something is picked again.
        lastSelectClothId = lastSelectSkinId = lastSelectVoiceId = lastSelectHomeEffectId = lastSelectTouchEffectId = -1;
        switch ((CType)nowType)
        {
            case CType.Skin: UpdateItemSkin(noColorDisable); break;
            case CType.Effect: UpdateItemHomeEffect(noColorDisable); break;
            case CType.TouchEffect: UpdateItemTouchEffect(noColorDisable); break;
            case CType.Voice: UpdateItemVoice(noColorDisable); break;
            // For garments the flag skips the whole refresh, frames and description included; for
            // the other kinds it just leaves the colour changer alone.
            default: if (!noColorDisable) UpdateItemCloth(); break;
        }
        SetBadges(ShowBadges);
        // A previewed touch effect belongs to its own row and is removed once another kind is
        // shown.
        if (nowType != (int)CType.TouchEffect) EffectSystem.Instance?.DestroyPreviewTouchEffect();
    }

    // ---- marks

    private void MarkInUse(int inUse)
    {
        foreach (var b in items)
        {
            // Spare records beyond the present kind are passed over, so a number left from an
            // earlier row can't match.
            if (!b.IsEnable) continue;
            if (b.No == inUse)
            {
                b.EnableSelectUI();
                // OftenUseOFF is the unstarred face of the star button, so it shows when the
                // framed item has no star. If nothing matches, the button and selectNo keep their
                // values and ReSort settles the button afterwards.
                OftenUseOFF?.SetActive(!b.StarUI);
                selectNo = b.No;
            }
            else b.DisableSelectUI();
        }
    }

    private void Describe(string? title, string? text, int reaction)
    {
        if (title == null) description?.Set(NoSelectTitle, NoSelectDescript, -1, 0);
        else description?.Set(title, text ?? "", reaction, 0);
    }

    private void AfterMark(bool noColorDisable)
    {
        // Colours can be changed on garments alone, so the other kinds switch the changer off
        // unless the caller asks to leave it.
        if (!noColorDisable) colorChanger?.ChangeDisable();
        ReSort();
        closetLevel?.UpdateUI();
    }

    public void UpdateItemSkin(bool noColorDisable)
    {
        int now = SkinSystem.Instance.NowId;
        MarkInUse(now);
        var row = parser?.GetSkin(now);
        Describe(row?.name, row?.description, row != null && now == lastSelectSkinId ? row.reactionId : -1);
        AfterMark(noColorDisable);
    }

    public void UpdateItemHomeEffect(bool noColorDisable)
    {
        var es = EffectSystem.Instance;
        // Without an effect system the row frames the empty effect, and with no catalogue row to
        // describe it the prompt to choose is shown.
        int now = es == null ? NoHomeEffect : (int)es.NowTag;
        MarkInUse(now);
        var row = es == null ? null : parser?.GetHomeEffect(es.NowTag);
        Describe(row?.name, row?.description, row != null && now == lastSelectHomeEffectId ? row.reactionId : -1);
        AfterMark(noColorDisable);
    }

    public void UpdateItemTouchEffect(bool noColorDisable)
    {
        var es = EffectSystem.Instance;
        int now = es == null ? -1 : (int)es.NowTouchTag;
        MarkInUse(now);
        var row = es == null ? null : parser?.GetTouchEffect(es.NowTouchTag);
        Describe(row?.name, row?.description, row != null && now == lastSelectTouchEffectId ? row.reactionId : -1);
        // The preview is started from the tag now in use, so opening this row shows the current
        // touch effect as well as a newly picked one.
        if (row != null && es != null && homeEffect?.RectTransform is { } layer) es.PreviewTouchEffect(layer, es.NowTouchTag);
        AfterMark(noColorDisable);
    }

    public void UpdateItemVoice(bool noColorDisable)
    {
        int framed = -1;
        // Up to relation level 10 no voice is framed and the prompt is shown; OnSelectVoice
        // refuses picks at the same limit.
        bool grown = (Save?.CharacterData.NowRelationLevel ?? 0) > 10;
        foreach (var b in items)
        {
            if (!b.IsEnable) continue;
            int v = b.No;
            bool frame = false;
            if (grown && scene != null && GetPersonality(v) == scene.Personality)
            {
                int basis = v - v % 10;
                // Two entries can share a personality, so one has to be chosen. With 30030 in
                // VoicePlusInfo, 30030 is framed while EquipFullvoice is true and 30035 while it
                // is false; for a personality not listed there, the id ending in 0 is framed
                // whatever the flag says.
                frame = ClosetScene.VoicePlusInfo.Any(p => p.Voice == basis) ? (v % 10 == 0) == scene.EquipFullvoice : v % 10 == 0;
            }
            if (frame)
            {
                b.EnableSelectUI();
                selectNo = v;
                OftenUseOFF?.SetActive(!b.StarUI);
                framed = v;
            }
            else b.DisableSelectUI();
        }
        if (framed < 0 || parser?.GetFunction(framed) is not { } fn) Describe(null, null, -1);
        else
        {
            int reaction = framed == lastSelectVoiceId ? fn.reactionId : -1;
            if (YourOnlyVoices.Contains(framed))
            {
                string user = Save?.UserData.Name ?? "";
                // the user's name is shown as typed, never read as markup
                Describe(user + fn.name, fn.description.Replace("<name>", "<noparse>" + user + "</noparse>"), reaction);
            }
            else Describe(fn.name, fn.description, reaction);
        }
        AfterMark(noColorDisable);
    }

    public void UpdateItemCloth()
    {
        var list = parser?.GetCanClothesByType((CType)nowType);
        if (list != null && character != null)
        {
            int worn = -1;
            // one look-up table: a search per garment made large rows slow
            var byNo = new Dictionary<int, ClosetRowEntry>(items.Count);
            foreach (var x in items)
                if (x.IsEnable) byNo.TryAdd(x.No, x);
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                bool on = character.GetClothId(r.innerType) == r.id;
                var b = byNo.GetValueOrDefault(i);
                // Several garments of a type can be worn at once, and the last one in the list
                // supplies the id to describe. selectNo is just provisional in this loop, as each
                // unworn garment sets it back to -1; it is settled from the target below.
                if (on) { b?.EnableSelectUI(); worn = r.id; selectNo = i; }
                else { b?.DisableSelectUI(); selectNo = -1; }
            }
            // A framed garment of type other takes precedence over the one found by the loop.
            var other = items.FirstOrDefault(b => b.IsEnable && b.Param?.type == CType.other && b.IsSelectUIActive());
            if (other != null) worn = other.Param!.id;
            // The garment just picked is described ahead of whatever else is worn; with neither,
            // the prompt is shown and the colour changer is switched off.
            int target = lastSelectClothId >= 0 ? lastSelectClothId : worn;
            if (target < 0)
            {
                Describe(null, null, -1);
                colorChanger?.ChangeDisable();
            }
            else if (parser!.GetCloth(target) is { } row)
            {
                Describe(row.name, row.description, lastSelectClothId >= 0 ? row.reactionId : -1);
                if (row.colorChange) colorChanger?.ChangeEnable(row.id);
                else colorChanger?.ChangeDisable();
                // Turns the product id back into a row number, since the sort may have moved the
                // entry and the star code looks entries up by No.
                selectNo = items.FirstOrDefault(b => b.IsEnable && b.Param?.id == target)?.No ?? -1;
            }
            ReSort();
        }
        // Runs even when the type has no garment list, so a finished load still gets its working
        // colours and an updated level display.
        colorChanger?.ApplyTmpColor();
        closetLevel?.UpdateUI();
    }

    // ---- picks

    public void OnSelect(int no)
    {
        // Set before the loading check, so a tap during a load still moves the selection that the
        // star button refers to, though no garment changes.
        selectNo = no;
        if (character is { IsLoading: false })
        {
            var list = parser?.GetCanClothesByType((CType)nowType);
            if (list == null || no < 0 || no >= list.Count) colorChanger?.ChangeDisable();
            else
            {
                var row = list[no];
                // Asks about the garment now worn in that slot, not the picked one, because its
                // unsaved colours are what the change would discard.
                if (colorChanger != null && colorChanger.CheckChageWork(character.GetClothId(row.innerType)))
                {
                    PlaySe();
                    // Answer 0 is the first button, はい. The tap has already sounded, so the change
                    // itself is made silently; any other answer leaves the garment and its colours
                    // alone.
                    DialogSystem.Instance?.Show(ColorDiscardText, ColorDiscardButtons, r => { if (r == 0) SelectCloth(row, true); }, DialogSystem.Layout.Title, 0);
                }
                else SelectCloth(row, false);
            }
        }
        var item = items.FirstOrDefault(b => b.IsEnable && b.No == selectNo);
        if (item == null) OftenUseOFF?.SetActive(true);
        else if (!item.StarUI) OftenUseOFF?.SetActive(true);
        else OftenUseOFF?.SetActive(!items.Any(b => b.IsEnable && b.IsSelectUIActive()));
    }

    public void SelectCloth(ClothesInfo.TableParam row, bool seSilent)
    {
        if (character == null) return;
        // On success the redraw is left to the load-end callback, which needs the id kept here to
        // give the reaction.
        if (character.ChangeClothes(row))
        {
            lastSelectClothId = row.id;
            if (!seSilent) PlaySe();
            return;
        }
        if (character.IsLoading) return;
        // Reached when the change was refused with nothing loading. For a type that may be left
        // empty the last pick is forgotten, so whatever is still worn is described without a
        // reaction. A type that can't be empty goes on only if there are worked colours to drop,
        // and otherwise ends without sound or redraw.
        if (!ClosetCharacter.IsCantNone(row.innerType)) lastSelectClothId = -1;
        else if (row.colorChange && colorChanger != null && colorChanger.CheckChageWork(row.id)) colorChanger.RemoveTemporaryData(row.id);
        else return;
        if (!seSilent) PlaySe();
        UpdateItemCloth();
    }

    private bool Busy => character is { IsLoading: true };

    public void OnSelectSkin(int id)
    {
        // Picks are ignored while the character loads, and picking the skin already in use does
        // nothing.
        if (Busy || id == SkinSystem.Instance.NowId) return;
        SkinSystem.Instance.ChangeSkin(id);
        // Has to precede the update, which compares this id with the one in use to decide on the
        // reaction.
        lastSelectSkinId = id;
        UpdateItemSkin(false);
        PlaySe();
    }

    public void OnSelectHomeEffect(int id)
    {
        if (Busy) return;
        int current = items.LastOrDefault(b => b.IsEnable && b.IsSelectUIActive())?.No ?? 0;
        if (id != current)
        {
            // The weather's effect type is chosen before Play, so the effect starts with the type
            // for this pick.
            if (id == WeatherHomeEffect) EffectSystem.WeatherEffectType = EffectSystem.ChoiceWeatherEffectTag();
            homeEffect?.Play(id);
            if (homeEffect != null) EffectSystem.Instance?.ChangeTimeMaskEffect(homeEffect.Transform, false);
            lastSelectHomeEffectId = id;
            UpdateItemHomeEffect(false);
            PlaySe();
        }
        // Outside the check above, so tapping the effect already in use still restarts the timer.
        isExEffect = id == ExHomeEffect;
        time = 0;
    }

    public void OnSelectTouchEffect(int id)
    {
        if (Busy) return;
        int current = items.FirstOrDefault(b => b.IsEnable && b.IsSelectUIActive())?.No ?? -1;
        if (id == current) return;
        if (EffectSystem.Instance is { } es)
        {
            if (homeEffect?.RectTransform is { } layer) es.PreviewTouchEffect(layer, (EffectInfo.TouchData.Tag)id);
            // The tag must be stored before the update, which reads it back to find the entry to
            // frame.
            es.NowTouchTag = (EffectInfo.TouchData.Tag)id;
        }
        lastSelectTouchEffectId = id;
        UpdateItemTouchEffect(false);
        PlaySe();
    }

    public void OnSelectVoice(int id)
    {
        if (Busy) return;
        if ((Save?.CharacterData.NowRelationLevel ?? 0) <= 10)
        {
            DialogSystem.Instance?.Show(VoiceLockedText, VoiceLockedButton, null, DialogSystem.Layout.Title, 0);
            return;
        }
        int current = items.FirstOrDefault(b => b.IsEnable && b.IsSelectUIActive())?.No ?? -1;
        if (id == current || scene == null) return;
        scene.Personality = GetPersonality(id);
        // The reverse of the framing rule: 30035 gives personality 3 with EquipFullvoice false,
        // 30030 the same personality with it true. Both must be set before UpdateItemVoice reads
        // them from the scene.
        scene.EquipFullvoice = (id - pasonalIdSub) % pasonalIdDiv == 0;
        lastSelectVoiceId = id;
        UpdateItemVoice(false);
        PlaySe();
    }

    // ---- star, sort, badges

    public void OnChangeOftenUseValue()
    {
        var products = Save?.ProductData;
        bool anyFramed = items.Any(b => b.IsEnable && b.IsSelectUIActive());
        // With nothing framed the button is forced to its unstarred face, so the code below can't
        // take a star away by mistake.
        if (!anyFramed) OftenUseOFF?.SetActive(true);
        var item = items.FirstOrDefault(b => b.IsEnable && b.No == selectNo);
        if (item != null && products != null)
        {
            bool garment = nowType < (int)CType.Skin;
            // Garment kinds are numbered below Skin. Their stars are stored by product id, because
            // No is merely a place in the list; an entry without a garment row gives -1 and gets
            // no star.
            int id = garment ? item.Param?.id ?? -1 : item.No;
            bool off = OftenUseOFF is { ActiveSelf: true };
            if (off)
            {
                // Unframed garments can't be starred; the other kinds need just a selected entry.
                if ((!garment || anyFramed) && !item.StarUI && id >= 0)
                {
                    item.EnableFavoUI();
                    products.AddOftenUse(id);
                    OftenUseOFF?.SetActive(false);
                }
            }
            else
            {
                OftenUseOFF?.SetActive(false);
                if (item.StarUI)
                {
                    item.DisableFavoUI();
                    products.RemoveOftenUse(id);
                    OftenUseOFF?.SetActive(true);
                }
            }
            // the empty effect never keeps a star
            if (!garment && item.No == NoHomeEffect)
            {
                item.DisableFavoUI();
                products.RemoveOftenUse(NoHomeEffect);
                OftenUseOFF?.SetActive(true);
            }
        }
        // Written on each press, even if no star changed.
        SaveSystem.Instance?.Save();
    }

    public void ReSort()
    {
        var item = items.FirstOrDefault(b => b.IsEnable && b.No == selectNo);
        // True once per change of type: making the two equal keeps later picks in the same row
        // from sorting it again under the user's finger.
        if (nowType != beforeType)
        {
            closetSort?.CheckFavorite();
            beforeType = nowType;
            OftenUseOFF?.SetActive(!(item != null && item.StarUI));
        }
        if (items.Any(b => b.IsEnable && b.IsSelectUIActive()))
        {
            // Only switches to the starred face; a framed item without a star leaves the button as
            // the earlier steps set it.
            if (item != null && item.StarUI) OftenUseOFF?.SetActive(false);
        }
        else OftenUseOFF?.SetActive(true);
    }

    public void OnSwitcher()
    {
        isShowBonus = !isShowBonus;
        SetBadges(isShowBonus);
    }

    /// <summary>The badge toggle's way: the badges follow it.</summary>
    public void OnInfoToggle(bool on)
    {
        isShowBonus = on;
        SetBadges(on);
    }

    public void OnSave()
    {
        if (Save is { } save && itemInfoToggle != null) save.ProductData.ActiveClosetInfo = itemInfoToggle.IsOn;
        description?.OnSave();
        SaveSystem.Instance?.Save();
    }

    public void OnSortSwitcher() => sortDialog?.SetActive(true);
    public void OnBackSort() => sortDialog?.SetActive(false);

    public void UpdateInfo()
    {
        foreach (var b in Buttons) b.UpdateInfo();
    }

    public void OnChangeAfter() => closetLevel?.UpdateUI();

    public void PlaySe() => soundSe?.Play();

    protected internal override void Update()
    {
        if (!isExEffect) return;
        time += Time.DeltaTime;
        // Counts past ten seconds and then restarts from zero, so the time overshot is dropped.
        // Each round passes the opposite flag to the last, starting from the value Init took from
        // the cool-time state.
        if (time <= ExEffectInterval) return;
        if (homeEffect != null) EffectSystem.Instance?.SetExEffect(homeEffect.Transform, changeExEffect);
        time = 0;
        changeExEffect = !changeExEffect;
    }
}
