using Kuon.Frame.Util;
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
public sealed class StampViewer : Component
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

    public bool IsOpen { get; private set; }
    public bool IsEditMode { get; private set; }

    /// <summary>Reads the stamp table (from the content when none was given).</summary>
    public void Init()
    {
        stampInfo ??= ExcelLoader.GetExcel<StampInfo>(CalendarStampSetting.StampAssetPath);
        int count = (stampInfo?.StampListInfo.Count ?? 0) * StampInfo.StampsPerList;
        textures = new Texture2D?[count];
        looked = new bool[count];
    }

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
        if (UITweenManager != null) UITweenManager.CloseStampView(overrideCloseDurationTime);
        else panel?.WqSetActive(false);
        if (reloadEventViewer) eventViewer?.Reload();
        if (!suppressCloseSE) closeSE?.Play();
        closedCB?.Invoke();
    }
}
