/*
 * Shows one model above a scrolling list of sliders that pose it by hand. Open builds the canvas,
 * fits the model, makes a row per parameter and registers Write with ModelEvaluation; if there is
 * a setup, Dress then adds the garments, controller, voice and the Look callback. Update drives
 * the mouth from the voice and scrolls the rows, while sliders and look reach the parameters only
 * through the registered callbacks. The Moved flag of a slider decides who owns a parameter: Write
 * copies the values of moved sliders, and Look leaves their parameters alone. OnDestroy takes both
 * callbacks out again.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Model;

/// <summary>
/// A screen for whoever authors models: the model fitted into the upper part of the window and a slider
/// per parameter below it (the wheel scrolls the list; a click on a name puts the parameter back to its default).
/// A slider poses the model once it is moved; until then the animation, the look toward the pointer and the
/// voice's mouth (of the model's <see cref="ModelViewerSetup"/>) move it.
/// </summary>
public sealed class ModelViewer : Component
{
    /// <summary>
    /// The layout counts in canvas units with y up, on a canvas taken as 720 wide and 1280 high. A
    /// row is placed by its bottom edge, so the first one, at 480, ends exactly at this height.
    /// </summary>
    public const float ModelAreaBottom = 520;
    private const float RowHeight = 40, ListTop = 500;
    private static readonly Color Background = new(0.16f, 0.17f, 0.2f);
    private static readonly Color Panel = new(0.11f, 0.12f, 0.14f);
    private static readonly Color Track = new(0.35f, 0.37f, 0.42f);
    private static readonly Color Knob = new(0.95f, 0.75f, 0.3f);

    private readonly List<Slider> sliders = new();
    /// <summary>
    /// Registrations with ModelEvaluation, held so that OnDestroy can end them; lookWriter stays
    /// null unless the setup lists parameters to turn.
    /// </summary>
    private IDisposable? writer, lookWriter;
    private float scroll;
    private readonly List<LayeredModel> garments = new();
    private ModelViewerSetup? setup;
    private AudioSource? voice;
    private readonly float[] samples = new float[256];
    /// <summary>
    /// The smoothed look direction, each axis within -1..1; it lasts between calls so that Look can
    /// ease toward its goal.
    /// </summary>
    private Vector2 look;

    public LayeredModel? Model { get; private set; }
    public IReadOnlyList<Slider> Sliders => sliders;
    public IReadOnlyList<LayeredModel> Garments => garments;
    public AudioSource? Voice => voice;

    /// <summary>Builds the viewer around an instance of the model, set up as <paramref name="setup"/> says.</summary>
    public static ModelViewer Open(ModelAsset asset, ModelViewerSetup? setup = null)
    {
        // The rows get their presses and drags through an event system, so one is made only when
        // none is current.
        if (EventSystem.Current == null) new GameObject("ModelViewerEvents").AddComponent<EventSystem>();
        var root = GameObject.CreateUI("ModelViewer");
        root.AddComponent<Canvas>();
        var viewer = root.AddComponent<ModelViewer>();
        var bg = GameObject.CreateUI("Background", root.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>(i => { i.Color = Background; i.RaycastTarget = false; });

        var model = asset.Instantiate(root.Transform);
        // fit the model's box into the area above the list, centred
        float areaW = 680, areaH = 1280 - ModelAreaBottom - 40;
        // The smaller ratio keeps the whole box visible without distorting it: 1000 × 2000 in the
        // 680 × 720 area gives min(0.68, 0.36) = 0.36.
        float s = MathF.Min(areaW / asset.Width, areaH / asset.Height);
        var centre = new Vector2(360, (1280 + ModelAreaBottom) / 2);
        // The offset from the model's origin to the middle of its box. Origin counts y down from
        // the box's top and the canvas counts up, hence the swapped subtraction: a 1000 × 2000 box
        // with its origin at (500, 1800) gives (0, 800), which at scale 0.36 puts the model at
        // (360, 900 - 288).
        var boxCentre = new Vector2(asset.Width / 2 - asset.Origin.X, asset.Origin.Y - asset.Height / 2);
        var at = centre - boxCentre * s;
        model.Transform.LocalPosition = new Vector3(at, 0);
        model.Transform.LocalScale = new Vector3(s, s, 1);
        viewer.Model = model;
        // the list's panel lies over the model's lower part: a model drawn on below its box goes on behind it
        var panel = GameObject.CreateUI("ListPanel", root.Transform);
        var prt = panel.RectTransform!;
        prt.AnchorMin = Vector2.Zero; prt.AnchorMax = new Vector2(1, 0); prt.Pivot = Vector2.Zero;
        prt.SizeDelta = new Vector2(0, ModelAreaBottom + 20);
        panel.AddComponent<Image>(i => { i.Color = Panel; i.RaycastTarget = false; });

        // Made after the panel and under the same parent, in parameter order, which is also the
        // order Place lays them out in.
        for (int i = 0; i < model.Parameters.Count; i++) viewer.sliders.Add(Slider.Make(root.Transform, model.Parameters[i]));
        viewer.Place();
        viewer.writer = ModelEvaluation.AddWriter(viewer.Write, -1000);
        if (setup != null) viewer.Dress(setup);
        return viewer;
    }

    /// <summary>
    /// Applies the optional parts of the setup. Needs Model to be set and already placed, because
    /// the garments copy its position and scale. A part that cannot be loaded is logged and left
    /// out, and the rest still goes on.
    /// </summary>
    private void Dress(ModelViewerSetup s)
    {
        setup = s;
        var model = Model!;
        var go = model.GameObject;
        var mask = s.MaskDrawable == null ? null : model.FindDrawable(s.MaskDrawable);
        for (int gi = 0; gi < s.Garments.Count; gi++)
        {
            var path = s.Garments[gi];
            if (Assets.Load<ModelAsset>(path) is not { } a) { Debug.LogWarning($"Viewer: the model {path} cannot be loaded"); continue; }
            var g = a.Instantiate(go.Transform.Parent);
            g.Transform.LocalPosition = go.Transform.LocalPosition;
            g.Transform.LocalScale = go.Transform.LocalScale;
            g.DrawWith(model);
            g.GameObject.AddComponent<ModelLink>().Follow(model);
            if (mask != null) g.GetComponent<ModelMasks>()?.FillEmpty(mask);
            // Looked up by gi rather than by the number of garments loaded, so one that fails to
            // load does not shift the colours of those after it. A missing entry or one with fewer
            // than three numbers leaves the garment's own colours; without a fourth number alpha
            // is 1.
            if (gi < s.GarmentColors.Count && s.GarmentColors[gi] is { Length: >= 3 } rgb)
            {
                var tint = new Color(rgb[0], rgb[1], rgb[2], rgb.Length > 3 ? rgb[3] : 1);
                foreach (var d in g.Drawables) if (!d.Name.EndsWith('_')) d.Color = tint;
            }
            garments.Add(g);
        }
        if (s.Controller != null)
        {
            if (Assets.Load<AnimatorController>(s.Controller) is { } c && go.GetComponent<Animator>() is { } an) an.Controller = c;
            else Debug.LogWarning($"Viewer: the controller {s.Controller} cannot be loaded");
        }
        if (s.Voice != null)
        {
            if (Assets.Load<AudioClip>(s.Voice) is { } clip)
            {
                voice = go.AddComponent<AudioSource>();
                voice.Clip = clip; voice.Loop = true; voice.Play();
                // The mouth component is switched on only once there is a voice for Update to
                // measure.
                if (go.GetComponent<ModelMouth>() is { } mouth) mouth.Enabled = true;
            }
            else Debug.LogWarning($"Viewer: the voice {s.Voice} cannot be loaded");
        }
        if (s.LookAt.Count > 0) lookWriter = ModelEvaluation.AddWriter(Look, ModelEvaluation.LookOrder);
    }

    /// <summary>
    /// Runs as a ModelEvaluation callback, not from Update. It goes through the sliders in
    /// scrolled-away rows too, so a moved one keeps its hold while hidden.
    /// </summary>
    private void Write()
    {
        if (IsDestroyed) return;
        foreach (var s in sliders) if (s.Moved) s.Parameter.Value = s.Value;
    }

    // the pointer over the model's area turns it that way; elsewhere it looks ahead again
    private void Look()
    {
        if (IsDestroyed || Model == null || setup == null) return;
        var canvas = GetComponent<Canvas>();
        var p = canvas == null ? Input.PointerPosition : canvas.FromScreen(Input.PointerPosition);
        var centre = new Vector2(360, (1280 + ModelAreaBottom) / 2);
        // Half the area's size, (340, 380), so that dividing by it gives -1..1: a pointer at (530,
        // 900) gives (0.5, 0).
        var half = new Vector2(340, (1280 - ModelAreaBottom) / 2);
        var goal = Vector2.Zero;
        if (p.Y > ModelAreaBottom && MathF.Abs(p.X - centre.X) <= half.X) goal = Vector2.Clamp((p - centre) / half, -Vector2.One, Vector2.One);
        // Covers a share of the remaining way that grows with the frame time: a tenth at 1/60 s.
        // The cap at 1 keeps a frame longer than 1/6 s from overshooting the goal.
        look += (goal - look) * MathF.Min(1, Time.DeltaTime * 6);
        // Adds to the value the parameter has at this point instead of replacing it. A parameter
        // held by a moved slider is skipped, or the pointer would shift the pose set by hand.
        foreach (var l in setup.LookAt)
            if (Model.FindParameter(l.Parameter) is { } par && !sliders.Exists(s => s.Moved && s.Parameter == par))
                par.Value += l.Amount * (l.Axis == "y" ? look.Y : look.X);
    }

    /// <summary>
    /// The mouth comes before the wheel because a frame without wheel movement returns early.
    /// </summary>
    protected internal override void Update()
    {
        if (voice != null && Model?.GetComponent<ModelMouth>() is { } mouth && setup != null)
        {
            voice.GetOutputData(samples, 0);
            float sum = 0;
            foreach (var v in samples) sum += MathF.Abs(v);
            // Mean loudness as a share of the one that opens the mouth fully: 0.06 with the
            // default 0.12 gives 0.5, and louder than full stays 1. From a closed mouth the first
            // step then reaches 0.3.
            float target = Math.Clamp(sum / samples.Length / setup.VoiceLoudness, 0, 1);
            // opens quickly, closes a little slower, as a speaking mouth does
            mouth.Opening += (target - mouth.Opening) * (target > mouth.Opening ? 0.6f : 0.3f);
        }
        float wheel = Input.Wheel;
        if (wheel == 0) return;
        // How far the list reaches below its window: 20 rows give 20 × 40 - 500 = 300, while 12
        // rows fit and give 0, so they do not scroll.
        float most = MathF.Max(0, sliders.Count * RowHeight - ListTop);
        scroll = Math.Clamp(scroll - wheel * RowHeight, 0, most);
        Place();
    }

    /// <summary>
    /// Must run again after each change of scroll. Positions all rows and deactivates those outside
    /// the list, so they neither cover the model nor take presses.
    /// </summary>
    private void Place()
    {
        for (int i = 0; i < sliders.Count; i++)
        {
            float y = ListTop - RowHeight / 2 - i * RowHeight + scroll;
            // At full scroll the last row lands at y = 20 (row 19 of 20: 480 - 760 + 300), which
            // the - 1 lets through. Row 12 of an unscrolled list is at 0 and hidden.
            bool shown = y > RowHeight / 2 - 1 && y < ListTop;
            sliders[i].Row.SetActive(shown);
            sliders[i].Row.RectTransform!.AnchoredPosition = new Vector2(0, y);
        }
    }

    /// <summary>
    /// Without this ModelEvaluation would go on holding callbacks into the destroyed viewer.
    /// </summary>
    protected internal override void OnDestroy() { writer?.Dispose(); lookWriter?.Dispose(); }

    /// <summary>One parameter's row: its name and value, a track and a knob.</summary>
    public sealed class Slider : Component, IPointerDownHandler, IDragHandler
    {
        public ModelParameter Parameter { get; private set; } = null!;
        public GameObject Row { get; private set; } = null!;
        public float Value { get; private set; }
        /// <summary>Moved by the user: the slider then holds the parameter; a press on the name lets it go.</summary>
        public bool Moved { get; private set; }
        private RectTransform track = null!;
        private RectTransform knob = null!;
        private Text label = null!;

        /// <summary>
        /// Builds the row and returns the slider, which sits on the track and not on the row, so
        /// only the track drags it; the label gets its own handler. The slider starts at the
        /// default with Moved false, so making it does not pose the model.
        /// </summary>
        internal static Slider Make(Transform parent, ModelParameter p)
        {
            var row = GameObject.CreateUI(p.Name, parent);
            var rt = row.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 0);
            rt.SizeDelta = new Vector2(720, RowHeight);
            var name = GameObject.CreateUI("Label", row.Transform);
            var nrt = name.RectTransform!;
            nrt.AnchorMin = nrt.AnchorMax = nrt.Pivot = new Vector2(0, 0.5f);
            nrt.SizeDelta = new Vector2(320, RowHeight);
            nrt.AnchoredPosition = new Vector2(16, 0);
            var label = name.AddComponent<Text>(t => { t.FontSize = 20; t.Alignment = TextAnchor.MiddleLeft; t.Color = Color.White; t.RichText = false; t.RaycastTarget = true; });
            var trackGo = GameObject.CreateUI("Track", row.Transform);
            var trt = trackGo.RectTransform!;
            trt.AnchorMin = trt.AnchorMax = trt.Pivot = new Vector2(0, 0.5f);
            trt.SizeDelta = new Vector2(350, RowHeight - 4);
            trt.AnchoredPosition = new Vector2(350, 0);
            trackGo.AddComponent<Image>(i => i.Color = Color.Clear); // the whole row height takes the finger
            var bar = GameObject.CreateUI("Bar", trackGo.Transform);
            var brt = bar.RectTransform!;
            brt.AnchorMin = new Vector2(0, 0.5f); brt.AnchorMax = new Vector2(1, 0.5f);
            brt.SizeDelta = new Vector2(0, 10);
            // Bar and knob ignore the pointer, so a press on them reaches the track behind.
            bar.AddComponent<Image>(i => { i.Color = Track; i.RaycastTarget = false; });
            var knobGo = GameObject.CreateUI("Knob", trackGo.Transform);
            var krt = knobGo.RectTransform!;
            krt.AnchorMin = krt.AnchorMax = new Vector2(0, 0.5f);
            krt.SizeDelta = new Vector2(14, 28);
            knobGo.AddComponent<Image>(i => { i.Color = Knob; i.RaycastTarget = false; });
            var s = trackGo.AddComponent<Slider>();
            s.Parameter = p; s.Row = row; s.track = trt; s.knob = krt; s.label = label; s.Value = p.Default;
            name.AddComponent<DefaultButton>().Slider = s;
            s.Show();
            return s;
        }

        /// <summary>Sets the value (kept in the parameter's range).</summary>
        public void Set(float value)
        {
            // Math.Clamp throws if Minimum is above Maximum, so the parameter's range must be in
            // order.
            Value = Math.Clamp(value, Parameter.Minimum, Parameter.Maximum);
            Moved = true;
            Show();
        }

        /// <summary>Back to the default, and the parameter to the animation.</summary>
        public void Release()
        {
            Value = Parameter.Default;
            // Only ends the hold: the parameter itself is not written here, and Write passes this
            // slider over from its next run.
            Moved = false;
            Show();
        }

        private void Show()
        {
            float range = Parameter.Maximum - Parameter.Minimum;
            // A parameter whose range is empty keeps the knob at the left end instead of dividing
            // by zero. In -30..30 a value of 15 gives 0.75, which is 262.5 along the 350 wide
            // track.
            float t = range > 0 ? (Value - Parameter.Minimum) / range : 0;
            knob.AnchoredPosition = new Vector2(t * track.SizeDelta.X, 0);
            label.Value = $"{Parameter.Name}  {Value.ToString("0.###", CultureInfo.InvariantCulture)}";
        }

        public void OnPointerDown(PointerEventData e) => Follow(e.Position);
        public void OnDrag(PointerEventData e) => Follow(e.Position);

        /// <summary>
        /// Turns a screen position into a value, for press and drag alike, so a press makes the
        /// knob jump there. A quarter of the way along a range of -30..30 gives -15.
        /// </summary>
        private void Follow(Vector2 screen)
        {
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var local)) return;
            var r = track.Rect;
            // A drag past either end of the track stays at that limit.
            float t = Math.Clamp((local.X - r.XMin) / r.Width, 0, 1);
            Set(Parameter.Minimum + t * (Parameter.Maximum - Parameter.Minimum));
        }
    }

    /// <summary>The name of a row: a press puts the parameter back to its default.</summary>
    public sealed class DefaultButton : Component, IPointerDownHandler
    {
        public Slider? Slider { get; set; }
        public void OnPointerDown(PointerEventData e) => Slider?.Release();
    }
}
