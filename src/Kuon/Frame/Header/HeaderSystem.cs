/*
 * Builds and runs the status bar drawn along the top of the screen. AddTo creates the canvas,
 * texts and gauge and hands them to the component on the root. Awake sets the starting state;
 * after that Update polls once per RefreshSeconds for the battery and for whichever of the clock
 * or the next event is showing. The polled level is kept in a field, and a separate step draws it
 * only when it differs from the last one drawn. Show and Hide only switch the hider object, whose
 * state LateUpdate turns into the bar's opacity.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Localization;
using Kuon.Frame.Services;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Header;

/// <summary>
/// The app's own status bar over every screen: the battery gauge with its percentage and charging icon,
/// and either the next calendar event or the clock with the logo. It refreshes itself once a second.
/// </summary>
public sealed class HeaderSystem : SingletonMono<HeaderSystem>
{
    public enum DisplayMode { Calender = 0, Time = 1 }

    public const int SortingOrder = 400;
    public const float Height = 64;
    public const float RefreshSeconds = 1f;
    public const string NextFormat = "Next:{0} {1}";
    public const string DayFormat = "{0}/{1}";
    public const string TimeFormat = "{0:D2}:{1:D2}";

    public RectTransform? canvas;
    public RectTransform? headerSize;
    public RectTransform? batteryGage;
    public RectTransform? batteryBar;
    public Text? batteryText;
    public GameObject? batteryNormal;
    public GameObject? batteryCharging;
    private double lastUpdateTime;
    /// <summary>
    /// Starts at a value no battery level takes, so the first UpdateBatteryUI call always draws.
    /// </summary>
    private float lastBatteryValue = float.MinValue;
    /// <summary>
    /// The level in percent, 0 to 100; the gauge divides it by 100.
    /// </summary>
    private float batteryValue;
    public Text? timeText;
    public Text? calenderText;
    public GameObject? logo;
    public GameObject? hider;
    public GameObject? GPS;
    private DisplayMode displayMode;
    // the bar is drawn only while the hider is off
    private CanvasGroup? barGroup;

    public DisplayMode Mode => displayMode;
    public float BatteryValue => batteryValue;

    /// <summary>
    /// Only the registered instance sets itself up. The level shows 50 until a battery reading
    /// succeeds, and the first poll comes a full interval later because the timer starts now.
    /// </summary>
    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        batteryValue = 50;
        lastUpdateTime = Time.UnscaledTimeAsDouble;
        SetDisplayMode(DisplayMode.Calender);
        UpdateNearestSchedule();
        GPS?.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!IsInstance) return;
        if (Time.UnscaledTimeAsDouble - lastUpdateTime >= RefreshSeconds)
        {
            UpdateBattery();
            if (displayMode == DisplayMode.Time) UpdateCurrentTime();
            else UpdateNearestSchedule();
            // The timer restarts from now rather than advancing by one interval, so a long stall
            // causes one refresh and not a burst of catch-up calls.
            lastUpdateTime = Time.UnscaledTimeAsDouble;
        }
        // Runs each frame but returns at once unless the level has changed, so the starting value
        // is drawn without waiting for the first poll.
        UpdateBatteryUI();
    }

    /// <summary>
    /// Hiding works through opacity, leaving the bar's objects active, so the per-icon and per-text
    /// active states set elsewhere survive a Hide and Show.
    /// </summary>
    protected internal override void LateUpdate()
    {
        if (barGroup != null && hider != null) barGroup.Alpha = hider.ActiveSelf ? 0 : 1;
    }

    /// <summary>
    /// Swaps which texts are visible but writes none of them: the newly shown one gets its content
    /// at the next poll, up to a second later, unless its update method is called directly.
    /// </summary>
    public void SetDisplayMode(DisplayMode mode)
    {
        displayMode = mode;
        bool calendar = mode == DisplayMode.Calender;
        calenderText?.GameObject.SetActive(calendar);
        timeText?.GameObject.SetActive(!calendar);
        logo?.SetActive(!calendar);
    }

    /// <summary>
    /// Call this in calendar mode only: it activates the event text whenever an event is found,
    /// even if the clock is showing at the same position.
    /// </summary>
    public void UpdateNearestSchedule()
    {
        if (calenderText == null) return;
        Calendar.CalendarEventStoreData.EventData? ev = null;
        // A failing lookup is logged and then treated like having no event, so the text is hidden
        // and the rest of the refresh carries on.
        try { ev = CalendarSystem.Instance.GetNearestEvent(); }
        catch (Exception e) { Debug.LogException(e); }
        if (ev == null)
        {
            calenderText.GameObject.SetActive(false);
            return;
        }
        calenderText.GameObject.SetActive(true);
        // An event named Gym on 9 March gives the day 3/9 and the text "Next:3/9 Gym".
        var day = string.Format(CultureInfo.InvariantCulture, DayFormat, ev.month, ev.day);
        // the event's name is the user's own text: shown as typed
        calenderText.Value = LocalizeSystem.Literal(string.Format(CultureInfo.InvariantCulture, NextFormat, day, ev.name));
    }

    // each minute's text made once: the clock is refreshed every second on every screen
    private static readonly string?[] clockTexts = new string?[24 * 60];

    /// <summary>
    /// The minute of the day is the cache index: 13:05 is slot 13 * 60 + 5 = 785, and 23:59 is
    /// 1439, the last slot. A slot is formatted on first use and the same string is reused
    /// afterwards.
    /// </summary>
    public void UpdateCurrentTime()
    {
        if (timeText == null) return;
        var now = DateTimeEx.Now;
        timeText.Value = clockTexts[now.Hour * 60 + now.Minute] ??= string.Format(CultureInfo.InvariantCulture, TimeFormat, now.Hour, now.Minute);
    }

    /// <summary>
    /// Reads the device and stores the level for UpdateBatteryUI to draw. With no battery object,
    /// or a status of -1, the previous level and icons stay; status 1 shows the charging icon, any
    /// other the normal one.
    /// </summary>
    public void UpdateBattery()
    {
        var battery = BatterySystem.Instance.Battery;
        if (battery == null) return;
        int status = battery.GetBatteryStatus();
        if (status == -1) return;
        batteryCharging?.SetActive(status == 1);
        batteryNormal?.SetActive(status != 1);
        batteryValue = battery.GetBatteryLevel();
    }

    public void UpdateBatteryUI()
    {
        if (batteryValue == lastBatteryValue) return;
        if (batteryBar != null && batteryGage != null)
        {
            // The bar is stretched over the gauge, so its right offset is a negative inset for the
            // empty share: at 75 on a gauge 56 wide, -(56 * 0.25) = -14, leaving 42 filled.
            var max = batteryBar.OffsetMax;
            batteryBar.OffsetMax = new Vector2(-(batteryGage.Rect.Width * (1 - batteryValue / 100f)), max.Y);
        }
        if (batteryText != null) batteryText.Value = batteryValue.ToString(CultureInfo.InvariantCulture) + "%";
        lastBatteryValue = batteryValue;
    }

    public void Show() => hider?.SetActive(false);
    public void Hide() => hider?.SetActive(true);

    /// <summary>
    /// The header's share of the canvas height as a fraction, not a percentage: 64 on a canvas 1280
    /// high gives 0.05. Missing parts or a canvas without height give 0, which also avoids dividing
    /// by zero.
    /// </summary>
    public float GetHeightPercent()
    {
        if (headerSize == null || canvas == null || canvas.Rect.Height <= 0) return 0;
        return headerSize.Rect.Height / canvas.Rect.Height;
    }

    public void GPSIcon(bool show) => GPS?.SetActive(show);

    /// <summary>Builds the header's canvas under the systems object, the service on its root.</summary>
    public static HeaderSystem AddTo(GameObject systems)
    {
        var root = GameObject.CreateUI("Header", systems.Transform);
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        // at the window's top also when a taller window gives the home a taller canvas; over the letterboxed column
        // of the pages in a wider one, never taller than its own height there
        root.AddComponent<CanvasScaler>(c => c.LetterboxWhenWider = true);

        var bar = GameObject.CreateUI("HeaderBar", root.Transform);
        var brt = bar.RectTransform!;
        brt.AnchorMin = new Vector2(0, 1); brt.AnchorMax = new Vector2(1, 1); brt.Pivot = new Vector2(0.5f, 1);
        brt.SizeDelta = new Vector2(0, Height); brt.AnchoredPosition = Vector2.Zero;
        bar.AddComponent<Image>(i => { i.Color = new Color(0.96f, 0.72f, 0.76f); i.RaycastTarget = false; });
        bar.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Color_bar);
        bar.AddComponent<SkinImage>(s => s.spriteTag = SkinInfo.Types.Image.Header_base);

        var calendar = Label(bar.Transform, "CalenderText", new Vector2(24, 0), 460, TextAnchor.MiddleLeft);
        var time = Label(bar.Transform, "TimeText", new Vector2(24, 0), 130, TextAnchor.MiddleLeft);
        time.FontSize = 34;
        var logo = Label(bar.Transform, "Logo", new Vector2(150, 0), 200, TextAnchor.MiddleLeft);
        logo.Value = "クオン";

        var gpsText = Label(bar.Transform, "GPS", new Vector2(470, 0), 60, TextAnchor.MiddleCenter);
        gpsText.Value = "GPS";
        gpsText.FontSize = 20;

        var gauge = GameObject.CreateUI("BatteryGage", bar.Transform);
        var grt = gauge.RectTransform!;
        grt.AnchorMin = grt.AnchorMax = new Vector2(1, 0.5f); grt.Pivot = new Vector2(1, 0.5f);
        grt.SizeDelta = new Vector2(56, 26); grt.AnchoredPosition = new Vector2(-110, 0);
        gauge.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.45f); i.RaycastTarget = false; });
        var fill = GameObject.CreateUI("BatteryBar", gauge.Transform);
        var frt = fill.RectTransform!;
        frt.Stretch();
        fill.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        fill.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_bar);

        // The small tip of the battery: its right edge at -104 and width of 6 put its left edge at
        // -110, exactly where the gauge ends. Moving the gauge means moving this too.
        var normal = GameObject.CreateUI("BatteryNormal", bar.Transform);
        var nrt = normal.RectTransform!;
        nrt.AnchorMin = nrt.AnchorMax = new Vector2(1, 0.5f); nrt.Pivot = new Vector2(1, 0.5f);
        nrt.SizeDelta = new Vector2(6, 12); nrt.AnchoredPosition = new Vector2(-104, 0);
        normal.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        normal.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_bar);
        var charging = Label(bar.Transform, "BatteryCharging", new Vector2(-175, 0), 60, TextAnchor.MiddleRight, right: true);
        charging.Value = "充電";
        charging.FontSize = 22;
        charging.GameObject.SetActive(false);

        var percent = Label(bar.Transform, "BatteryText", new Vector2(-16, 0), 90, TextAnchor.MiddleRight, right: true);

        // An empty object used purely as an on/off flag for LateUpdate. It starts inactive, so the
        // bar is visible from the beginning.
        var hider = GameObject.CreateUI("Hider", root.Transform);
        hider.RectTransform!.Stretch();
        hider.SetActive(false);
        var group = bar.AddComponent<CanvasGroup>();

        return root.AddComponent<HeaderSystem>(h =>
        {
            h.barGroup = group;
            h.canvas = root.RectTransform;
            h.headerSize = brt;
            h.batteryGage = grt;
            h.batteryBar = frt;
            h.batteryText = percent;
            h.batteryNormal = normal;
            h.batteryCharging = charging.GameObject;
            h.timeText = time;
            h.calenderText = calendar;
            h.logo = logo.GameObject;
            h.hider = hider;
            h.GPS = gpsText.GameObject;
        });
    }

    /// <summary>
    /// Anchor and pivot share one edge, so the x position is the distance from that edge: positive
    /// inward from the left, negative inward from the right. The percentage at -16 therefore ends
    /// 16 units before the right edge.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 pos, float width, TextAnchor align, bool right = false)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        var edge = right ? 1f : 0f;
        rt.AnchorMin = rt.AnchorMax = new Vector2(edge, 0.5f);
        rt.Pivot = new Vector2(edge, 0.5f);
        rt.SizeDelta = new Vector2(width, Height);
        rt.AnchoredPosition = pos;
        var text = go.AddComponent<Text>(t => { t.FontSize = 28; t.Alignment = align; t.Color = Color.White; });
        go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_bar);
        return text;
    }
}
