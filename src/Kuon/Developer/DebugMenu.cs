/*
 * Tunes the home character's tilt while the program runs, through sliders that write straight into
 * static constants. Build makes the panel from Rows, fills the menu's fields and binds the opener.
 * Open copies the constants into the sliders without raising events; after that, a press or drag
 * sets a slider's Value, its event calls UpdateValue, and all constants and labels are refreshed.
 * Rows, Sliders, Labels and Current are matched by index, so their order must stay the same. The
 * shake buttons bypass the constants and call the character directly.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home;
using Values = Kuon.Home.CharaStateNormalStaticValues;

namespace Kuon.Developer;

/// <summary>
/// The tilt tuning panel of the home (developer build only): eight sliders over the normal state's tilt
/// constants, each label showing its value, and two buttons that act as if the machine began or stopped
/// shaking. The constants live for the process; nothing here is saved.
/// </summary>
public sealed class DebugMenu : Component
{
    /// <summary>A horizontal slider over a range: a press or a drag puts the value where the finger is.</summary>
    public sealed class Slider : Component, IPointerDownHandler, IDragHandler
    {
        public float min, max = 1;
        private float value;
        public RectTransform? handle;
        public UIEvent<float> OnValueChanged { get; } = new();

        /// <summary>
        /// Setting goes through the range and raises OnValueChanged only on a real change, after
        /// the handle has moved.
        /// </summary>
        public float Value
        {
            get => value;
            set
            {
                // NaN is caught first because Math.Clamp would let it through, and it would then
                // reach the constants.
                float v = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
                // An equal value still redraws the handle, which may not have been placed yet, but
                // raises no event.
                if (v == this.value) { Show(); return; }
                this.value = v;
                Show();
                OnValueChanged.Invoke(this.value);
            }
        }

        /// <summary>
        /// Used to load the constants: raising the event here would make the menu write all sliders
        /// back while only some are loaded.
        /// </summary>
        public void SetValueWithoutNotify(float v)
        {
            value = Math.Clamp(v, min, max);
            Show();
        }

        private void Show()
        {
            // An empty range would divide by zero below, so the handle stays where it is.
            if (handle == null || RectTransform is not { } rt || max <= min) return;
            float width = rt.SizeDelta.X;
            // Maps the value to an x measured from the track's centre: on a 560 wide track with
            // range 0 to 0.5, the value 0.125 lies a quarter along, at -280 + 140 = -140.
            handle.AnchoredPosition = handle.AnchoredPosition with { X = -width / 2 + width * (value - min) / (max - min) };
        }

        public void OnPointerDown(PointerEventData e) => Follow(e.Position);
        public void OnDrag(PointerEventData e) => Follow(e.Position);

        /// <summary>
        /// Shared by press and drag, so a press jumps to the finger at once and a drag carries on
        /// from there.
        /// </summary>
        private void Follow(Vector2 screen)
        {
            var rt = RectTransform;
            if (rt == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return;
            float width = rt.SizeDelta.X;
            if (width <= 0) return;
            // The reverse of Show: local x = -140 on a 560 wide track is a quarter of the range. A
            // finger past either end gives a value outside the range, which the setter clamps.
            Value = min + (max - min) * (local.X + width / 2) / width;
        }
    }

    /// <summary>The shortest time a revert may take, so a tilt never snaps back in no time.</summary>
    public const float MinTime = 0.01f;

    /// <summary>
    /// Each row gives the slider's object name, the label text before the number, and the range.
    /// The middle values run angle, X, Y, unlike the maxima, which run X, Y, angle; the
    /// index-matched arrays follow this.
    /// </summary>
    public static readonly (string Slider, string Prefix, float Min, float Max)[] Rows =
    [
        ("GyroXMax", "X ジャイロ左右移動量\n最大値(傾ききった時の移動量):", 0, 0.5f),
        ("GyroYMax", "Y ジャイロ下移動量\n最大値(傾ききった時の移動量):", 0, 0.5f),
        ("GyroAMax", "Angle ジャイロ回転量\n最大値(傾ききった時の回転量):", 0, 10),
        ("GyroAMid", "MiddleAngle ジャイロ回転\n戻り中間値:", 0, 5),
        ("GyroXMid", "MiddleX ジャイロ左右移動量\n戻り中間値:", 0, 0.2f),
        ("GyroYMid", "MiddleY ジャイロ下移動量\n戻り中間値:", 0, 0.2f),
        ("GyroTime1", "Time1 ジャイロ傾ききった値～中間値\n到達時間:", MinTime, 2),
        ("GyroTime2", "Time2 ジャイロ中間～初期値\n到達時間:", MinTime, 2),
    ];

    public Slider? GyroXMax, GyroYMax, GyroAMax, GyroAMid, GyroXMid, GyroYMid, GyroTime1, GyroTime2;
    public Text? GyroXMaxText, GyroYMaxText, GyroAMaxText, GyroAMidText, GyroXMidText, GyroYMidText, GyroTime1Text, GyroTime2Text;
    public Character? character;
    public GameObject? panel;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>
    /// Built anew at each read, so it reflects the fields as they are now; callers keep it in a
    /// local before looping.
    /// </summary>
    private Slider?[] Sliders => [GyroXMax, GyroYMax, GyroAMax, GyroAMid, GyroXMid, GyroYMid, GyroTime1, GyroTime2];
    private Text?[] Labels => [GyroXMaxText, GyroYMaxText, GyroAMaxText, GyroAMidText, GyroXMidText, GyroYMidText, GyroTime1Text, GyroTime2Text];

    /// <summary>
    /// A snapshot in the order of Rows: both X and Y maxima, the two angles, the X and Y middle
    /// values, then the two times. Changing the array does not change the constants.
    /// </summary>
    private static float[] Current =>
    [
        Values.TiltPositionXOffset1, Values.TiltPositionYOffset1, Values.TiltAngleZDegreeOffset1, Values.TiltAngleZDegreeOffset2,
        Values.TiltPositionXOffset2, Values.TiltPositionYOffset2, Values.RevertTiltMoveTimeSec1, Values.RevertTiltMoveTimeSec2,
    ];

    /// <summary>
    /// The slider fields must be filled before this runs, since listeners are added only here. Each
    /// value is loaded before its listener is attached.
    /// </summary>
    protected internal override void Awake()
    {
        var now = Current;
        var sliders = Sliders;
        for (int i = 0; i < sliders.Length; i++)
        {
            sliders[i]?.SetValueWithoutNotify(now[i]);
            sliders[i]?.OnValueChanged.AddListener(_ => UpdateValue());
        }
        ShowLabels();
    }

    /// <summary>
    /// Reloads the sliders each time, as the constants may have changed since the last opening. A
    /// constant outside its row's range is shown clamped, and the next slider change writes that
    /// clamped value back.
    /// </summary>
    public void Open()
    {
        var now = Current;
        var sliders = Sliders;
        for (int i = 0; i < sliders.Length; i++) sliders[i]?.SetValueWithoutNotify(now[i]);
        ShowLabels();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>Every slider into its constant, whichever moved, then the labels.</summary>
    public void UpdateValue()
    {
        // A missing slider hands back the constant's present value, so its assignment changes
        // nothing.
        float V(Slider? s, float keep) => s?.Value ?? keep;
        Values.TiltPositionXOffset1 = V(GyroXMax, Values.TiltPositionXOffset1);
        Values.TiltPositionYOffset1 = V(GyroYMax, Values.TiltPositionYOffset1);
        Values.TiltAngleZDegreeOffset1 = V(GyroAMax, Values.TiltAngleZDegreeOffset1);
        Values.TiltAngleZDegreeOffset2 = V(GyroAMid, Values.TiltAngleZDegreeOffset2);
        Values.TiltPositionXOffset2 = V(GyroXMid, Values.TiltPositionXOffset2);
        Values.TiltPositionYOffset2 = V(GyroYMid, Values.TiltPositionYOffset2);
        // The floor applies to the kept value too, so a time constant of 0 becomes 0.01 even
        // without a slider.
        Values.RevertTiltMoveTimeSec1 = MathF.Max(MinTime, V(GyroTime1, Values.RevertTiltMoveTimeSec1));
        Values.RevertTiltMoveTimeSec2 = MathF.Max(MinTime, V(GyroTime2, Values.RevertTiltMoveTimeSec2));
        ShowLabels();
    }

    private void ShowLabels()
    {
        var labels = Labels;
        var sliders = Sliders;
        // The label shows the slider's value, or the constant itself when there is no slider. The
        // invariant culture keeps the decimal point the same on every system.
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] != null) labels[i]!.Value = Rows[i].Prefix + (sliders[i]?.Value ?? Current[i]).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Searched from the root of the hierarchy at first use and then kept. While none is found,
    /// each call searches again, and the shake buttons do nothing.
    /// </summary>
    private Character? Chara => character ??= Transform.Root.GameObject.GetComponentInChildren<Character>();

    public void OnShakeStart() => Chara?.OnShakeStart();
    public void OnShakeEnd() => Chara?.OnShakeEnd();

    /// <summary>Makes the panel under <paramref name="parent"/>, hidden, and binds the button that opens it.</summary>
    public static DebugMenu Build(Transform parent, Button opener)
    {
        var host = GameObject.CreateUI("DebugMenu", parent);
        host.RectTransform!.Stretch();
        var panel = GameObject.CreateUI("Panel", host.Transform);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.6f));
        var box = GameObject.CreateUI("Box", panel.Transform);
        DevWidgets.Place(box, new Vector2(660, 1120), Vector2.Zero);
        box.AddComponent<Image>(i => i.Color = DevWidgets.Panel);
        var sliders = new Slider[Rows.Length];
        var labels = new Text[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            var (name, prefix, min, max) = Rows[i];
            // Rows step down by 118 from 480, so the eighth label is at -346 and its track at
            // -396, clear of the buttons at -500. A ninth row would run into them.
            float y = 480 - i * 118;
            labels[i] = DevWidgets.Label(box.Transform, name + "Text", prefix, 22, new Vector2(600, 60), new Vector2(0, y));
            var track = GameObject.CreateUI(name, box.Transform);
            DevWidgets.Place(track, new Vector2(560, 36), new Vector2(0, y - 50));
            track.AddComponent<Image>(im => im.Color = new Color(0.8f, 0.8f, 0.84f));
            var knob = GameObject.CreateUI("Handle", track.Transform);
            DevWidgets.Place(knob, new Vector2(24, 44), Vector2.Zero);
            // The knob takes no raycasts, so a press on it lands on the track, which holds the
            // slider.
            knob.AddComponent<Image>(im => { im.Color = DevWidgets.Accent; im.RaycastTarget = false; });
            sliders[i] = track.AddComponent<Slider>(s => { s.min = min; s.max = max; s.handle = knob.RectTransform; });
        }
        var menu = host.AddComponent<DebugMenu>(m =>
        {
            // Positions in these two assignments follow Rows; a row moved there must be moved
            // here, in Sliders, Labels and Current as well.
            m.panel = panel;
            (m.GyroXMax, m.GyroYMax, m.GyroAMax, m.GyroAMid, m.GyroXMid, m.GyroYMid, m.GyroTime1, m.GyroTime2) =
                (sliders[0], sliders[1], sliders[2], sliders[3], sliders[4], sliders[5], sliders[6], sliders[7]);
            (m.GyroXMaxText, m.GyroYMaxText, m.GyroAMaxText, m.GyroAMidText, m.GyroXMidText, m.GyroYMidText, m.GyroTime1Text, m.GyroTime2Text) =
                (labels[0], labels[1], labels[2], labels[3], labels[4], labels[5], labels[6], labels[7]);
        });
        DevWidgets.Button(box.Transform, "ShakeStart", "シェイク開始", new Vector2(190, 70), new Vector2(-210, -500), menu.OnShakeStart);
        DevWidgets.Button(box.Transform, "ShakeEnd", "シェイク終了", new Vector2(190, 70), new Vector2(0, -500), menu.OnShakeEnd);
        DevWidgets.Button(box.Transform, "Close", "閉じる", new Vector2(190, 70), new Vector2(210, -500), menu.Close);
        // Only the inner panel is hidden; the host object with the menu component stays active.
        panel.SetActive(false);
        opener.OnClick.AddListener(menu.Open);
        return menu;
    }
}
