using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Model;

/// <summary>
/// A screen for whoever authors models: the model fitted into the upper part of the window and a slider
/// per parameter below it (the wheel scrolls the list; a click on a name puts the parameter back to its default).
/// </summary>
public sealed class ModelViewer : Component
{
    public const float ModelAreaBottom = 520;
    private const float RowHeight = 40, ListTop = 500;
    private static readonly Color Background = new(0.16f, 0.17f, 0.2f);
    private static readonly Color Track = new(0.35f, 0.37f, 0.42f);
    private static readonly Color Knob = new(0.95f, 0.75f, 0.3f);

    private readonly List<Slider> sliders = new();
    private IDisposable? writer;
    private float scroll;

    public LayeredModel? Model { get; private set; }
    public IReadOnlyList<Slider> Sliders => sliders;

    /// <summary>Builds the viewer around an instance of the model.</summary>
    public static ModelViewer Open(ModelAsset asset)
    {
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
        float s = MathF.Min(areaW / asset.Width, areaH / asset.Height);
        var centre = new Vector2(360, (1280 + ModelAreaBottom) / 2);
        var boxCentre = new Vector2(asset.Width / 2 - asset.Origin.X, asset.Origin.Y - asset.Height / 2);
        var at = centre - boxCentre * s;
        model.Transform.LocalPosition = new Vector3(at, 0);
        model.Transform.LocalScale = new Vector3(s, s, 1);
        viewer.Model = model;

        for (int i = 0; i < model.Parameters.Count; i++) viewer.sliders.Add(Slider.Make(root.Transform, model.Parameters[i]));
        viewer.Place();
        viewer.writer = ModelEvaluation.AddWriter(viewer.Write, -1000);
        return viewer;
    }

    private void Write()
    {
        if (IsDestroyed) return;
        foreach (var s in sliders) s.Parameter.Value = s.Value;
    }

    protected internal override void Update()
    {
        float wheel = Input.Wheel;
        if (wheel == 0) return;
        float most = MathF.Max(0, sliders.Count * RowHeight - ListTop);
        scroll = Math.Clamp(scroll - wheel * RowHeight, 0, most);
        Place();
    }

    private void Place()
    {
        for (int i = 0; i < sliders.Count; i++)
        {
            float y = ListTop - RowHeight / 2 - i * RowHeight + scroll;
            bool shown = y > RowHeight / 2 - 1 && y < ListTop;
            sliders[i].Row.SetActive(shown);
            sliders[i].Row.RectTransform!.AnchoredPosition = new Vector2(0, y);
        }
    }

    protected internal override void OnDestroy() => writer?.Dispose();

    /// <summary>One parameter's row: its name and value, a track and a knob.</summary>
    public sealed class Slider : Component, IPointerDownHandler, IDragHandler
    {
        public ModelParameter Parameter { get; private set; } = null!;
        public GameObject Row { get; private set; } = null!;
        public float Value { get; private set; }
        private RectTransform track = null!;
        private RectTransform knob = null!;
        private Text label = null!;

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
            Value = Math.Clamp(value, Parameter.Minimum, Parameter.Maximum);
            Show();
        }

        private void Show()
        {
            float range = Parameter.Maximum - Parameter.Minimum;
            float t = range > 0 ? (Value - Parameter.Minimum) / range : 0;
            knob.AnchoredPosition = new Vector2(t * track.SizeDelta.X, 0);
            label.Value = $"{Parameter.Name}  {Value.ToString("0.###", CultureInfo.InvariantCulture)}";
        }

        public void OnPointerDown(PointerEventData e) => Follow(e.Position);
        public void OnDrag(PointerEventData e) => Follow(e.Position);

        private void Follow(Vector2 screen)
        {
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var local)) return;
            var r = track.Rect;
            float t = Math.Clamp((local.X - r.XMin) / r.Width, 0, 1);
            Set(Parameter.Minimum + t * (Parameter.Maximum - Parameter.Minimum));
        }
    }

    /// <summary>The name of a row: a press puts the parameter back to its default.</summary>
    public sealed class DefaultButton : Component, IPointerDownHandler
    {
        public Slider? Slider { get; set; }
        public void OnPointerDown(PointerEventData e) => Slider?.Set(Slider.Parameter.Default);
    }
}
