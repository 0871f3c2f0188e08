using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;

namespace Kuon.Frame.Pickers;

/// <summary>Builds drum-roll pickers in code: a clipped touch area, the stack of rows inside it, and row templates.</summary>
public static class PickerBuilder
{
    public static readonly Color RowColor = new(0.3f, 0.25f, 0.3f);

    /// <summary>A row template whose text sits on the row itself, sized to its height, in the skin colour of input on.</summary>
    public static Prefab Row<T>(float fontSize = 40, Action<T>? init = null) where T : ScrollItemText, new() =>
        new("ScrollItem", parent =>
        {
            var go = GameObject.CreateUI("Item", parent);
            // a shrinking row cuts its number off, as a drum turning away would (the mask first, so it clips its own text)
            go.AddComponent<RectMask2D>();
            var text = go.AddComponent<Text>(t => { t.FontSize = fontSize; t.Alignment = TextAnchor.MiddleCenter; t.Color = RowColor; });
            go.AddComponent<SkinColor>(c => c.colorTag = SkinInfo.Types.Color.Yes_main);
            go.AddComponent<T>(r => { r.text = text; init?.Invoke(r); });
            return go;
        });

    /// <summary>
    /// A picker of <paramref name="size"/> canvas units under <paramref name="parent"/>; <paramref name="init"/>
    /// sets its values before its set-up runs.
    /// </summary>
    public static VerticalScroll Build(Transform parent, string name, Vector2 size, Prefab rowTemplate, Action<VerticalScroll>? init = null)
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        try
        {
            var go = GameObject.CreateUI(name, parent);
            go.RectTransform!.SizeDelta = size;
            go.AddComponent<GraphicRayreciever>();
            go.AddComponent<RectMask2D>();
            var items = GameObject.CreateUI("Items", go.Transform).RectTransform!;
            items.AnchorMin = new Vector2(0, 1);
            items.AnchorMax = new Vector2(1, 1);
            items.Pivot = new Vector2(0.5f, 1);
            items.SizeDelta = new Vector2(0, size.Y);
            items.AnchoredPosition = Vector2.Zero;
            return go.AddComponent<VerticalScroll>(v =>
            {
                v.rowTemplate = rowTemplate;
                v.itemsParent = items;
                init?.Invoke(v);
            });
        }
        finally { world.EndBatch(); }
    }
}
