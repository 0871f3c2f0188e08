using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>
/// The bar of a column: a toggle in the graph's bar group whose hit area is as tall as the bar, so a
/// column without data cannot be tapped. Selecting it shows its night (or its average) in the panel.
/// </summary>
public sealed class SleepGraphBar : Component
{
    public SkinColor? skinColor;
    public Toggle? toggle;
    public ISoundEffect? selectSe, cancelSe;
    public RectTransform? barRectTransform;
    public RectTransform? toggleRectTransform;
    public SleepGraphInfo? sleepGraphInfo;
    public SleepGraphController? sleepGraphController;
    public RectTransform? thisRectTrans;
    public SleepGraphDate? column;
    public bool soundFlag;
    private float height;
    private bool bound;

    public bool IsSelect => toggle?.IsOn == true;
    public RectTransform? RectTrans => barRectTransform;
    /// <summary>The height one axis span fills: the column's height above the bar's base.</summary>
    public float HeightKeep => (thisRectTrans?.SizeDelta.Y ?? 0) - (barRectTransform?.AnchoredPosition.Y ?? 0);

    public void Initialize(ToggleGroup? toggleGroup, SleepGraphInfo? info, SleepGraphController? controller)
    {
        sleepGraphInfo = info;
        sleepGraphController = controller;
        if (toggle != null && !bound)
        {
            bound = true;
            toggle.OnValueChanged.AddListener(_ => OnValueChanged());
        }
        if (toggle != null && toggle.Group != toggleGroup) toggle.Group = toggleGroup;
        if (thisRectTrans != null && controller?.RectTransform is { } chart && thisRectTrans.SizeDelta.Y != chart.Rect.Height)
            thisRectTrans.SizeDelta = thisRectTrans.SizeDelta with { Y = chart.Rect.Height };
    }

    public void SetBarHeight() => Reset(height);

    public void SetBarWidth(float percentage)
    {
        if (barRectTransform == null || thisRectTrans == null || percentage <= 0) return;
        float w = thisRectTrans.SizeDelta.X / percentage;
        if (barRectTransform.SizeDelta.X != w) barRectTransform.SizeDelta = barRectTransform.SizeDelta with { X = w };
    }

    public void Reset(float height)
    {
        this.height = Math.Max(0, height);
        if (barRectTransform != null && barRectTransform.SizeDelta.Y != this.height)
            barRectTransform.SizeDelta = barRectTransform.SizeDelta with { Y = this.height };
        if (toggleRectTransform != null && thisRectTrans != null)
        {
            var size = new Vector2(thisRectTrans.SizeDelta.X, this.height);
            if (toggleRectTransform.SizeDelta != size) toggleRectTransform.SizeDelta = size;
        }
    }

    /// <summary>The toggle's handler: a tap, or a change by code.</summary>
    public void OnValueChanged()
    {
        if (toggle == null) return;
        if (toggle.IsOn)
        {
            skinColor?.Change(ColorTag.Warn_main);
            if (!soundFlag) selectSe?.Play();
            if (column != null && sleepGraphInfo != null)
            {
                if (column.GraphScaleType == SleepGraphController.GraphScale.Day)
                    sleepGraphInfo.Select(Data.Records.SleepRecord.DateTimeToBin(column.Date));
                else sleepGraphInfo.Select(column);
            }
        }
        else
        {
            skinColor?.Change(ColorTag.Yes_main);
            sleepGraphInfo?.Clear(sleepGraphController?.NowScale ?? SleepGraphController.GraphScale.Day);
        }
        soundFlag = false;
    }

    /// <summary>Selection by code: true selects silently and shows the panel; false turns the toggle off.</summary>
    public void OnValueChanged(bool change)
    {
        if (toggle == null) return;
        if (change)
        {
            soundFlag = true;
            skinColor?.Change(ColorTag.Warn_main);
            if (toggle.IsOn) OnValueChanged();
            else toggle.IsOn = true;
            soundFlag = false;
        }
        else
        {
            toggle.IsOn = false;
            skinColor?.Change(ColorTag.Yes_main);
        }
    }

    /// <summary>Unselects the bar without touching the panel: a column handed to another date.</summary>
    public void Deselect()
    {
        if (toggle == null) return;
        if (toggle.IsOn) toggle.SetIsOnWithoutNotify(false);
        skinColor?.Change(ColorTag.Yes_main);
    }

    public void AllDeselect()
    {
        if (toggle?.Group is { } g) g.SetAllTogglesOff();
    }

    // a group must not keep a hidden bar on
    protected internal override void OnDisable()
    {
        if (toggle == null) return;
        var g = toggle.Group;
        toggle.Group = null;
        toggle.SetIsOnWithoutNotify(false);
        toggle.Group = g;
    }
}
