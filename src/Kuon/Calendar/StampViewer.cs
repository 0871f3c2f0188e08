using System.Numerics;
using Kuon.Frame.Util;
using Kuon.Engine.Animation;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Calendar;

/// <summary>
/// A stamp palette of the calendar: resolves stamp numbers to their pictures and colours, and opens and closes
/// over the bottom of the main page, swapping the add-event button for the stamp settings button.
/// </summary>
public sealed class StampViewer : Component, IBeginDragHandler, IDragHandler
{
    public const int ListCount = 4;

    public StampInfo? stampInfo;
    public GameObject? addEventButton;
    public GameObject? settingButton;
    /// <summary>The palette's panel, shown while open.</summary>
    public GameObject? panel;
    public SkinColor? stampButtonSkinColor;
    public ColorTag onColorTag = ColorTag.Yes_main, offColorTag = ColorTag.No_main;
    public EventViewer? eventViewer;
    public CalendarUITweenManager? UITweenManager;
    public ISoundEffect? openSE, closeSE;

    private Texture2D?[] textures = [];
    private bool[] looked = [];

    public const float CloseThresholdBySwipe = -50;

    /// <summary>The pages, one per stamp list.</summary>
    public StampList[] stampLists = [];
    public CalendarEventSettingUI? eventSettingUI;
    /// <summary>The surface outside the palette that catches taps while it is open.</summary>
    public GameObject? cancelRectGraphicRayreciever;
    public int nowSelectedTableIndex = -1;
    public bool isBusy;
    private float swipeToBottom;

    public bool IsOpen { get; private set; }
    public bool IsEditMode { get; private set; }

    /// <summary>Reads the stamp table (from the content when none was given).</summary>
    public void Init()
    {
        stampInfo ??= ExcelLoader.GetExcel<StampInfo>(CalendarStampSetting.StampAssetPath);
        int count = (stampInfo?.StampListInfo.Count ?? 0) * StampInfo.StampsPerList;
        textures = new Texture2D?[count];
        looked = new bool[count];
        foreach (var list in stampLists)
        {
            list.stampViewer = this;
            list.Init();
        }
        nowSelectedTableIndex = 0;
        PlacePages();
    }

    /// <summary>The palette item of a stamp number, null for −1 or a number past the lists.</summary>
    public StampListItem? GetStampItem(int index)
    {
        if (index < 0) return null;
        int list = index / StampInfo.StampsPerList;
        return list < stampLists.Length ? stampLists[list].GetStamp(index % StampInfo.StampsPerList) : null;
    }

    public void OnLeft()
    {
        if (!isBusy) ChangeStampList(nowSelectedTableIndex - 1, false);
    }

    public void OnRight()
    {
        if (!isBusy) ChangeStampList(nowSelectedTableIndex + 1, true);
    }

    /// <summary>Shows another list, wrapping from the last to the first and back; the pages slide while busy.</summary>
    public void ChangeStampList(int stampListIndex, bool isRight)
    {
        int count = Math.Max(1, stampLists.Length);
        int index = ((stampListIndex % count) + count) % count;
        int from = nowSelectedTableIndex;
        nowSelectedTableIndex = index;
        if (from == index || from < 0 || stampLists.Length == 0)
        {
            PlacePages();
            return;
        }
        isBusy = true;
        float w = PageWidth;
        var leaving = stampLists[from].GameObject.RectTransform!;
        var coming = stampLists[index].GameObject.RectTransform!;
        Tweens.Kill(leaving);
        Tweens.Kill(coming);
        coming.GameObject.SetActive(true);
        float start = isRight ? w : -w;
        coming.AnchoredPosition = new Vector2(start, coming.AnchoredPosition.Y);
        Tweens.Float(0, -start, CalendarUITweenManager.ChangeStampListDurationSec,
            v => leaving.AnchoredPosition = new Vector2(v, leaving.AnchoredPosition.Y), leaving);
        Tweens.Float(start, 0, CalendarUITweenManager.ChangeStampListDurationSec,
            v => coming.AnchoredPosition = new Vector2(v, coming.AnchoredPosition.Y), coming).OnComplete(CompleteChangeStampList);
    }

    public void CompleteChangeStampList()
    {
        isBusy = false;
        PlacePages();
    }

    private float PageWidth => GameObject.RectTransform?.Rect.Width ?? 720;

    // only the list shown stays on, at the centre
    private void PlacePages()
    {
        for (int i = 0; i < stampLists.Length; i++)
        {
            var rt = stampLists[i].GameObject.RectTransform!;
            rt.AnchoredPosition = new Vector2(0, rt.AnchoredPosition.Y);
            stampLists[i].GameObject.SetActive(i == nowSelectedTableIndex);
        }
    }

    public void OnDragStart() => swipeToBottom = 0;

    public void OnBeginDrag(PointerEventData e) => OnDragStart();

    // screen y grows downwards, the palette's upwards
    public void OnDrag(PointerEventData e) => OnDrag(-e.Delta.Y / (GameObject.GetComponentInParent<Canvas>()?.RootCanvas.Scale ?? 1));

    /// <summary>A drag down the palette past the threshold closes it.</summary>
    public void OnDrag(float deltaY)
    {
        swipeToBottom += deltaY;
        if (swipeToBottom >= CloseThresholdBySwipe) return;
        swipeToBottom = 0;
        Close(true, false, null, CalendarUITweenManager.OpenCloseStampViewDurationSec);
    }

    /// <summary>A stamp tapped in edit mode goes to the event sheet.</summary>
    public void OnSelectStampAtEditMode(StampListItem stampItem) => eventSettingUI?.SelectStamp(stampItem.StampNumber);

    /// <summary>The stamp of a number (list × 24 + place), or null for −1, a number past the table or a missing place.</summary>
    public StampInfo.StampItem? GetStamp(int index) => stampInfo?.GetStamp(index);

    /// <summary>The stamp's picture and its list's colour; false when there is no such stamp.</summary>
    public bool TryGetStampLook(int index, out Texture2D? texture, out Color color)
    {
        texture = null;
        color = Color.Clear;
        if (GetStamp(index) is not { } stamp || stampInfo == null) return false;
        if (index < textures.Length && !looked[index])
        {
            looked[index] = true;
            textures[index] = stamp.texture.Length == 0 ? null : Assets.Load<Texture2D>(stamp.texture);
        }
        texture = index < textures.Length ? textures[index] : null;
        color = SkinSystem.Instance.GetColor(stampInfo.StampListInfo[index / StampInfo.StampsPerList].ColorTag);
        return true;
    }

    public void Open(bool isEditMode, bool playSE)
    {
        if (IsOpen) return;
        IsOpen = true;
        IsEditMode = isEditMode;
        foreach (var list in stampLists) list.SetEditMode(isEditMode);
        cancelRectGraphicRayreciever?.WqSetActive(true);
        stampButtonSkinColor?.Change(onColorTag);
        addEventButton?.WqSetActive(false);
        settingButton?.WqSetActive(true);
        panel?.WqSetActive(true);
        UITweenManager?.OpenStampView();
        if (playSE) openSE?.Play();
    }

    public void Close(bool reloadEventViewer, bool suppressCloseSE, Action? closedCB, float overrideCloseDurationTime)
    {
        if (!IsOpen) return;
        IsOpen = false;
        stampButtonSkinColor?.Change(offColorTag);
        addEventButton?.WqSetActive(true);
        settingButton?.WqSetActive(false);
        cancelRectGraphicRayreciever?.WqSetActive(false);
        if (UITweenManager != null) UITweenManager.CloseStampView(overrideCloseDurationTime);
        else panel?.WqSetActive(false);
        if (reloadEventViewer) eventViewer?.Reload();
        if (!suppressCloseSE) closeSE?.Play();
        closedCB?.Invoke();
    }
}
