using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Bench;

/// <summary>
/// A settings-like screen of 200 elements: 100 rows stacked by a layout group, each a background
/// picture and a Japanese text, 2,000 characters in all. Measures laying it out again after every text
/// changed (line breaking included), laying it out with nothing changed, and building the frame's draw list.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBench
{
    private const int Rows = 100;
    private const string Sample = "今日はいい天気ですね。「散歩に行こう」と思ったっ！ちょっと待ってー、アラームの設定を確認しましょう。";
    private HeadlessSession? session;
    private RectTransform? list;
    private readonly List<Text> texts = new();
    private string[] valuesA = [], valuesB = [];
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession();
        var root = GameObject.CreateUI("Screen");
        root.AddComponent<Canvas>();
        var content = GameObject.CreateUI("List", root.Transform);
        list = content.RectTransform!;
        list.AnchorMin = new Vector2(0, 1); list.AnchorMax = new Vector2(1, 1); list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = new Vector2(-40, 0);
        content.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 8;
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandHeight = false;
        });
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        // 20 characters a row, 2,000 in all
        valuesA = Enumerable.Range(0, Rows).Select(i => Sample.Substring(i % 20, 20)).ToArray();
        valuesB = Enumerable.Range(0, Rows).Select(i => Sample.Substring((i + 7) % 20, 20)).ToArray();
        for (int i = 0; i < Rows; i++)
        {
            var row = GameObject.CreateUI("Row" + i, content.Transform);
            row.AddComponent<Image>(img => img.Color = new Color(1, 0.95f, 0.96f));
            row.AddComponent<VerticalLayoutGroup>(v => { v.Padding = new RectOffset(16, 16, 8, 8); v.ChildControlWidth = v.ChildControlHeight = true; v.ChildForceExpandHeight = false; });
            var label = GameObject.CreateUI("Text", row.Transform);
            var text = label.AddComponent<Text>(t => { t.Value = valuesA[i]; t.FontSize = 28; });
            texts.Add(text);
        }
        session.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => session?.Dispose();

    [Benchmark]
    public void LayoutAfterEveryTextChanged()
    {
        flip = !flip;
        var values = flip ? valuesB : valuesA;
        for (int i = 0; i < texts.Count; i++) texts[i].Value = values[i];
        LayoutRebuilder.ForceRebuildLayoutImmediate(list!);
    }

    [Benchmark]
    public void LayoutUnchanged() => LayoutRebuilder.ForceRebuildLayoutImmediate(list!);

    /// <summary>One headless frame: layout pass and the whole draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        EngineLoop.Step(1f / 60);
        return EngineLoop.DrawList.Count;
    }
}
