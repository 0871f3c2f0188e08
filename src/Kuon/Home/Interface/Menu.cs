/*
 * Moves the menu between x = -Width, hidden, and x = 0, open; Ratio, the knob's look and the
 * choice between opening and closing all derive from that position. Taps, released drags and
 * ExitMenu go through Slide, which shows the entries before opening and calls OnShow or OnHide on
 * arrival to switch the cover image and the gauge. UpdateUI reads the save, sets the entries'
 * marks and visibility, and flags the list for layout. The entries are inactive while the menu is
 * hidden, so that layout may wait until ShowEntries turns them on.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home.Relation;
using Kuon.Shop;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Home.Interface;

/// <summary>
/// The side menu: slides in from the left edge by tap or drag on its knob, leads to every other screen and marks
/// what is new. It is open while its cover image catches touches.
/// </summary>
public sealed class Menu : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float TapTime = 0.3f;
    public static IReadOnlyList<int> LetterIds => Album.Letters.LetterItem.LetterIds;

    /// <summary>
    /// The menu's x when the drag began; OnDrag adds the pointer's whole travel to it, not a step
    /// per event.
    /// </summary>
    public float dragPosX;
    public Tween? nowTweener;
    public Image? dragIcon;
    public Sprite? dragOpenSprite, dragCloseSprite;
    public RelationBase? relationManager;
    public RelationBase? addStoryRelationManager;
    public ISoundEffect? buttonSe;
    public HomeUI? homeUI;
    public Image? overImage;
    public MenuButtonItem? shopButton, albumButton, kitchenTimerButton, fashionButton;
    public List<GameObject> weatherButton = new();
    public GameObject? newBadge;
    public MenuButtonItem? optionButton;
    public List<GameObject> enhancementsButton = new();
    public MenuButtonItem? enhancementButton;
    public WebInfo? webInfo;
    public ScrollRect? scrollRect;

    public bool OpenMenu => overImage != null && overImage.RaycastTarget;

    private RectTransform? Rt => GameObject.RectTransform;
    private float Width => Rt?.Rect.Width ?? 0;
    private float X => Rt?.AnchoredPosition.X ?? 0;
    /// <summary>0 when open, 1 when hidden.</summary>
    public float Ratio => Width <= 0 ? 1 : X / -Width;

    protected internal override void Awake()
    {
        homeUI ??= Transform.Root.GameObject.GetComponent<GameScene>()?.homeUI;
    }

    protected internal override void Start() => UpdateUI();

    protected internal override void OnEnable() => HideAtOnce();

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) HideAtOnce();
    }

    /// <summary>
    /// Allows scrolling only while the content is taller than the view. When it fits again the list
    /// goes back to the top, since the player could no longer scroll it there.
    /// </summary>
    protected internal override void Update()
    {
        if (scrollRect?.Content is not { } content || scrollRect.Viewport is not { } view) return;
        bool scroll = content.Rect.Height > view.Rect.Height;
        if (scroll == scrollRect.Vertical) return;
        scrollRect.Vertical = scroll;
        if (!scroll) scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Hides without a slide. No tween arrives here to call OnHide, so it is called directly, after
    /// the running tween is dropped.
    /// </summary>
    private void HideAtOnce()
    {
        nowTweener?.Kill();
        nowTweener = null;
        SetX(-Width);
        OnHide();
    }

    private void SetX(float x)
    {
        if (Rt is not { } rt) return;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
        RefreshKnob();
    }

    private void RefreshKnob()
    {
        if (dragIcon == null) return;
        float r = Ratio;
        // Opaque at both ends and clear halfway, where the sprite changes, so the swap is not
        // seen: ratio 1 gives 1, 0.75 gives 0.5, and 0.5 gives 0.
        dragIcon.Color = dragIcon.Color with { A = MathF.Abs((r - 0.5f) * 2) };
        var sprite = r >= 0.5f ? dragOpenSprite : dragCloseSprite;
        if (!ReferenceEquals(dragIcon.Sprite, sprite)) dragIcon.Sprite = sprite;
    }

    /// <summary>
    /// Starts a slide in place of any running one. A target of 0 or more counts as opening: the
    /// entries must be active before the menu moves into view, while a closing slide leaves them on
    /// until OnHide.
    /// </summary>
    private Tween? Slide(float to, float seconds)
    {
        if (Rt is not { } rt) return null;
        if (to >= 0) ShowEntries(true);
        bool open = to >= 0;
        nowTweener?.Kill();
        nowTweener = Tweens.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, to, seconds, rt)
            .SetEase(Ease.OutQuad)
            .OnUpdate(RefreshKnob)
            .OnComplete(() => { if (open) OnShow(); else OnHide(); });
        return nowTweener;
    }

    /// <summary>
    /// Listeners hear of the opening as the slide starts, not when it ends. The web check gets
    /// UpdateUI as its callback, so the marks can be set again with what it brought.
    /// </summary>
    private void SlideOpen(float seconds)
    {
        Slide(0, seconds);
        homeUI?.OnDisplay.Invoke(this, true);
        webInfo?.DownLoadCheck(UpdateUI);
    }

    private void SlideClose(float seconds, bool announce)
    {
        Slide(-Width, seconds);
        if (announce) homeUI?.OnDisplay.Invoke(this, false);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // OnEndDrag settles a drag, so a click that belongs to one must not start a second slide.
        if (e.Dragging) return;
        float r = Ratio;
        // Below 0.5 the menu counts as open and the tap closes it. The way left is then over half
        // the width, so the cap decides and a tap's slide lasts TapTime.
        if (r < 0.5f) SlideClose(MathF.Min(MathF.Abs(1 - r), TapTime), true);
        else SlideOpen(MathF.Min(MathF.Abs(r), TapTime));
        buttonSe?.Play();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // Finishing the running slide first makes the drag start from that slide's end position.
        // It has to come before X is read and before the entries are shown, because a closing
        // slide ends in OnHide, which switches them off.
        if (nowTweener is { IsActive: true } t) t.Complete();
        nowTweener = null;
        dragPosX = X;
        ShowEntries(true);
        // The cover catches touches from the first moment of a drag, so OpenMenu is already true
        // before the menu has settled.
        if (overImage != null) overImage.RaycastTarget = true;
    }

    public void OnDrag(PointerEventData e)
    {
        // Pointer positions are divided by the canvas scale to get layout units: 60 pixels at
        // scale 2 move the menu by 30.
        float scale = GameObject.GetComponentInParent<Canvas>()?.RootCanvas.Scale ?? 1;
        float x = dragPosX + (e.Position.X - e.PressPosition.X) / scale;
        SetX(Math.Clamp(x, -Width, 0));
    }

    /// <summary>
    /// Settles to the nearer end, with exactly half closing. The time equals the share of the width
    /// still to go, without the tap's cap: released at 0.7 it closes in 0.3 s, at 0.2 it opens in
    /// 0.2 s.
    /// </summary>
    public void OnEndDrag(PointerEventData e)
    {
        float r = Ratio;
        if (r >= 0.5f) SlideClose(MathF.Abs(1 - r), true);
        else SlideOpen(MathF.Abs(r));
        buttonSe?.Play();
    }

    private void OnShow()
    {
        if (overImage != null) overImage.RaycastTarget = true;
        Gauge?.Enable();
    }

    /// <summary>The entries are drawn only while some of the menu is in view.</summary>
    private void ShowEntries(bool show)
    {
        // SetActive is called only on a real change, yet the layout below is tried on every
        // showing, because UpdateUI may have left one pending.
        if (scrollRect?.Viewport is { } view && view.GameObject.ActiveSelf != show) view.GameObject.SetActive(show);
        if (show) LayoutEntries();
    }

    private void OnHide()
    {
        ShowEntries(false);
        if (overImage != null) overImage.RaycastTarget = false;
        Gauge?.Disable();
    }

    /// <summary>
    /// The add-story gauge takes precedence while its own check passes; otherwise the usual one is
    /// used, which may be null.
    /// </summary>
    private RelationBase? Gauge => addStoryRelationManager is AddStoryRelationManager a && a.CheckAddStoryGage() ? a : relationManager;

    public bool IsSliding => nowTweener is { IsActive: true };

    /// <summary>Slides closed without announcing it.</summary>
    public void ExitMenu() => Slide(-Width, MathF.Min(MathF.Abs(1 - Ratio), TapTime));

    public void OnAds() => ExitMenu();

    public void OnOverClick()
    {
        // A tap on the cover during a slide is ignored, so it cannot turn an opening menu round.
        if (IsSliding) return;
        ExitMenu();
    }

    /// <summary>A level-up changes what the menu offers: recomputed after the next load.</summary>
    public void OnEvolution() => LoadSystem.Instance?.AddLoadEndCallBack(UpdateUI, 0);

    // ---- entries -------------------------------------------------------------------------------------------

    private static void Go(string scene) => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, scene);

    public void OnShop() => Go("Shop");
    public void OnCloset() => Go("Closet");
    public void OnCameraMode() => Go("CameraMode");
    public void OnChangeAlbum() => Go("Album");
    public void OnCalendar() => Go("Calendar");
    public void OnChangeMemo() => Go("Memo");
    public void OnChangeAlarmSettings() => Go("AlarmSettings");
    public void OnChangeKitchenTimer() => Go("KitchenTimer");
    public void OnChangeOption() => Go("Option");

    public void OnWeatherInfo()
    {
        ExitMenu();
        homeUI?.WeatherHomePopup?.Show(true, null, null);
    }

    /// <summary>
    /// Records the visit, which removes the entry's mark at the next UpdateUI, then closes the menu
    /// and starts the show. The state change runs at once when there is no tutorial system or its
    /// check passes; otherwise it follows the notice.
    /// </summary>
    public void OnFashionShow()
    {
        if (Save?.UserData is { } user) user.CheckFashionshow = true;
        ExitMenu();
        var character = Transform.Root.GameObject.GetComponentInChildren<Character>();
        void Begin() => character?.OnChangeState((int)Character.State.FashionShow);
        var tutorial = TutorialSystem.Instance;
        if (tutorial == null || tutorial.ChekcTutorialEx(TutoEx.FashionBegin)) { Begin(); return; }
        if (tutorial.TutorialDialog is { IsPlay: true })
        {
            // a notice page is up: ours waits in the queue, which drops end actions, so the change waits for the queue
            tutorial.PlayTutorialEx(TutoEx.FashionBegin);
            StartCoroutine(AfterNotices(Begin));
        }
        else tutorial.PlayTutorialEx(TutoEx.FashionBegin, Begin);
    }

    /// <summary>
    /// Waits one frame before looking, then polls each frame until no dialog plays and the queue is
    /// empty. It also goes on if the tutorial system disappears, so the action is not held up.
    /// </summary>
    private static IEnumerator<object?> AfterNotices(Action then)
    {
        yield return null;
        while (TutorialSystem.Instance is { } t && (t.TutorialDialog is { IsPlay: true } || t.WaitingCount > 0)) yield return null;
        then();
    }

    public void OnEnhancements()
    {
        if (webInfo == null) { ShowEnhancements(); return; }
        // The callback is set before the dialog is shown, so the notices follow once it ends.
        // Without a dialog they play directly.
        webInfo.DialogEndCallback = ShowEnhancements;
        webInfo.Show(true);
    }

    private void ShowEnhancements()
    {
        UpdateUI();
        var tutorial = TutorialSystem.Instance;
        if (tutorial == null) return;
        // Notices are handed over in the list's order, and ShowEX comes after the last one.
        foreach (var e in GetEnhancements()) tutorial.PlayTutorialEnhancement(e);
        tutorial.ShowEX();
    }

    // ---- marks ---------------------------------------------------------------------------------------------

    private static SaveData? Save => RecordServices.CurrentSaveData();

    /// <summary>
    /// Recomputes the entries from the save; without one, everything keeps its present look. The
    /// local isNew gathers the shop, album and timer marks for the knob's badge, while the option
    /// entry's mark stays on that entry alone.
    /// </summary>
    public void UpdateUI()
    {
        var save = Save;
        if (save == null) return;
        int level = save.CharacterData.NowRelationLevel;
        var user = save.UserData;
        bool isNew = IsNewShop();
        shopButton?.ChangeType(isNew ? MenuButtonItem.Type.New : MenuButtonItem.Type.Normal);
        if (IsNewAlbum())
        {
            isNew = true;
            albumButton?.ChangeType(MenuButtonItem.Type.New);
        }
        else albumButton?.ChangeType(MenuButtonItem.Type.Normal);
        bool transferNew = !save.PlayedTutorialEx.Contains((int)TutoEx.Transfer_tutorial);
        optionButton?.ChangeType(transferNew && level >= 11 ? MenuButtonItem.Type.New : MenuButtonItem.Type.Normal);
        bool showMenu = save.KitchenTimerData.ShowMenu;
        bool hasTimer = HomeKeys.Has(HomeKeys.KitchenTimer);
        if (showMenu)
        {
            // The timer's mark needs the key and level 11 as well, so a button that stays hidden
            // cannot light the knob's badge.
            if (IsNewKitchenTimer(save) && level >= 11 && hasTimer)
            {
                kitchenTimerButton?.ChangeType(MenuButtonItem.Type.New);
                isNew = true;
            }
            else kitchenTimerButton?.ChangeType(MenuButtonItem.Type.Normal);
        }
        // The badge also lights for an unvisited fashion show from level 11 and for a web notice,
        // even when no entry above is new.
        newBadge?.SetActive(isNew || (level >= 11 && !user.CheckFashionshow) || user.WebInfoBadge);
        bool enhancements = GetEnhancements().Count > 0 || !string.IsNullOrEmpty(user.WebInfoText);
        foreach (var go in enhancementsButton) go.SetActive(enhancements);
        if (enhancements) enhancementButton?.ChangeType(user.WebInfoBadge ? MenuButtonItem.Type.New : MenuButtonItem.Type.Normal);
        kitchenTimerButton?.GameObject.SetActive(showMenu && hasTimer && level > 10);
        if (fashionButton != null)
        {
            fashionButton.GameObject.SetActive(level > 10);
            fashionButton.ChangeType(!user.CheckFashionshow ? MenuButtonItem.Type.New : MenuButtonItem.Type.Normal);
        }
        bool weather = HomeKeys.Has(HomeKeys.Weather);
        foreach (var go in weatherButton) go.SetActive(weather);
        // Entries may have appeared or gone, so the list needs a new layout: now if it is active,
        // otherwise at the next ShowEntries.
        layoutDirty = true;
        LayoutEntries();
    }

    private bool layoutDirty;

    private void LayoutEntries()
    {
        // Returns with the flag still set while the content is inactive, so the request is kept
        // and not lost.
        if (!layoutDirty || scrollRect?.Content is not { } content || !content.GameObject.ActiveInHierarchy) return;
        layoutDirty = false;
        LayoutOnce.Rebuild(content);
    }

    private static bool IsNewKitchenTimer(SaveData save) => save.KitchenTimerData.TutorialKitchenTimerState <= 2;

    /// <summary>
    /// Looks for the first product that is not owned, unlocked at the reached level, not yet in
    /// ProductSelected, released, and still holding something the player lacks. One is enough, so
    /// the search stops there.
    /// </summary>
    public bool IsNewShop()
    {
        var save = Save;
        if (save == null) return false;
        var productInfo = ExcelLoader.GetExcel<ProductInfo>(ProductData.ProductAssetPath);
        if (productInfo == null) return false;
        var products = save.ProductData;
        // RelationLevel is used here, whereas UpdateUI tests NowRelationLevel; the two can differ,
        // so do not swap them.
        int reached = save.CharacterData.RelationLevel;
        var selected = save.ItemData.ProductSelected;
        var now = DateTimeEx.Now;
        foreach (var row in productInfo.TableSheet.Param)
        {
            if (products.HasProduct(row.id)) continue;
            if (row.isLock || row.unlockLevel > reached) continue;
            if (selected.Contains(row.id)) continue;
            if (!HasLockedContent(products, row)) continue;
            if (!IsReleased(row.id, now)) continue;
            return true;
        }
        return false;
    }

    private static bool HasLockedContent(ProductData products, ProductInfo.TableParam row)
    {
        // Types and ids are read as pairs, and the shorter list sets the count: three types with
        // two ids give two pairs. With no pairs the product never counts as new.
        int n = Math.Min(row.containsType.Count, row.containsId.Count);
        for (int j = 0; j < n; j++)
            if (!products.HasItemUnlockKey(row.containsType[j], row.containsId[j])) return true;
        return false;
    }

    /// <summary>The shop's release rules of single products; some of the menu's own wait for a clothes key.</summary>
    public static bool IsReleased(int id, DateTime now)
    {
        // For these ids the clothes key alone decides, and the date plays no part.
        if (Array.IndexOf(ShopParser.UnlockItems, id) >= 0) return HomeKeys.Has(Kind.Clothes, ShopParser.UnlockItemKey);
        return ShopParser.IsReleased(id, now, Save?.ProductData);
    }

    /// <summary>The album's mark: a letter the letters tab would show as new (the same rule, read here).</summary>
    public static bool IsNewAlbum()
    {
        var save = Save;
        if (save == null || save.CharacterData.RelationLevel <= 10) return false;
        return Album.Letters.LetterList.HasNewLetter(save);
    }

    /// <summary>The once-only notices the enhancements entry plays, built anew each time.</summary>
    public static List<TutoEx> GetEnhancements()
    {
        var list = new List<TutoEx>();
        var save = Save;
        if (save == null) return list;
        // These notices depend on NowRelationLevel, the last one below on RelationLevel. With 5
        // and 12, and no voice key, the list holds FreeNotice only.
        if (save.CharacterData.NowRelationLevel > 10)
        {
            if (!HomeKeys.Has(HomeKeys.Diet)) list.Add(TutoEx.Enhancements);
            if (save.UserData.ClosetLevel <= 14) list.Add(TutoEx.CollectionLevel);
            // Either missing story key is enough to add this notice.
            if (!(HomeKeys.Has(HomeKeys.AddStory1) && HomeKeys.Has(HomeKeys.AddStory2))) list.Add(TutoEx.FirstAnniversary);
            if (!HomeKeys.Has(HomeKeys.KitchenTimer)) list.Add(TutoEx.NoticeKitchenTimer);
            if (!HomeKeys.Bgm.All(HomeKeys.Has)) list.Add(TutoEx.NoticeBGM);
        }
        if (save.CharacterData.RelationLevel > 10 && !HomeKeys.Has(HomeKeys.VoiceReco)) list.Add(TutoEx.FreeNotice);
        return list;
    }
}
