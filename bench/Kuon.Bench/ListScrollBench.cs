/*
 * Drives a VerticalScrollOptimizer in a headless session to price the scrolling of a pooled list.
 * Setup builds the canvas, the masked view, the content and the row prefab and hands them to the
 * list. The benchmarks then move the content themselves: one calls Relayout directly, without
 * frames, and the other lets session.Step run whole frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Lists;

namespace Kuon.Bench;

/// <summary>
/// A recycling list of 10,000 rows (a picture and a text each) in a scroll view 4.5 rows high. Measures
/// scrolling from the top to the bottom a row at a time (10,000 layouts, each renumbering one pooled row),
/// and whole frames (layout, drawing) while it scrolls 2.5 rows a frame. Row texts are made in advance, so
/// what is allocated is the list's own doing.
/// </summary>
[MemoryDiagnoser]
public class ListScrollBench
{
    private const int Rows = 10_000;
    private const float RowHeight = 100;
    /// <summary>
    /// Static because the prefab's callback makes the rows, and a row has only its number to find
    /// its text by. It is filled before the list exists.
    /// </summary>
    private static string[] labels = [];
    private HeadlessSession? session;
    private RectTransform? content;
    private VerticalScrollOptimizer? list;
    private float top;

    private sealed class Row : ScrollOptimizeContent
    {
        private Text? label;
        protected internal override void Awake() => label = GetComponentInChildren<Text>();
        /// <summary>
        /// Takes a number from 0 to Rows - 1, while the text counts from 1: row 0 reads 1番目.
        /// </summary>
        public override void OnChangeNo(int no) { if (label != null) label.Value = labels[no]; }
    }

    [GlobalSetup]
    public void Setup()
    {
        labels = Enumerable.Range(0, Rows).Select(i => $"{i + 1}番目のお気に入りコーデ").ToArray();
        session = new HeadlessSession();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var view = GameObject.CreateUI("Scroll", canvas.Transform);
        view.RectTransform!.SizeDelta = new Vector2(600, 4.5f * RowHeight);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var scroll = view.AddComponent<ScrollRect>(s => { s.Content = content; s.Inertia = false; });
        var template = new Prefab("Row", parent =>
        {
            var go = GameObject.CreateUI("Row", parent);
            go.RectTransform!.AnchorMin = new Vector2(0, 1);
            go.RectTransform.AnchorMax = new Vector2(1, 1);
            go.RectTransform.SizeDelta = new Vector2(0, RowHeight);
            go.AddComponent<Image>(i => i.Color = new Color(1, 0.95f, 0.96f));
            var label = GameObject.CreateUI("Label", go.Transform);
            label.RectTransform!.Stretch();
            label.AddComponent<Text>(t => t.FontSize = 30);
            // Added after the label child, because Row.Awake looks for the text among its
            // children.
            go.AddComponent<Row>();
            return go;
        });
        list = content.GameObject.AddComponent<VerticalScrollOptimizer>(l =>
        {
            l.scroll = scroll;
            l.contentTemplate = template;
            l.count = Rows;
        });
        session.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => session?.Dispose();

    [Benchmark(Description = "top to bottom, a row at a time (10,000 layouts)")]
    public int ScrollThroughAllRows()
    {
        for (int i = 0; i < Rows; i++)
        {
            // A larger y moves the top-anchored content up: at i = 3 it stands 300 units higher,
            // with row 3 at the top of the view.
            content!.AnchoredPosition = new Vector2(0, i * RowHeight);
            list!.Relayout();
        }
        return list!.lastUpContentNo;
    }

    [Benchmark(Description = "one frame scrolling 2.5 rows")]
    public void ScrollFrame()
    {
        top += 2.5f * RowHeight;
        // The rows are 1,000,000 units high and the view 450, so the end lies at 999,550. At 250
        // units a frame top reaches 999,500 after 3,998 frames and returns to 0 on the next,
        // before it can pass the end.
        if (top > (Rows - 5) * RowHeight) top = 0;
        content!.AnchoredPosition = new Vector2(0, top);
        session!.Step();
    }
}
