using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kuon.Calendar;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Bench;

/// <summary>
/// A stamp carried over the month grid with 10,000 stored one-off events: the drop target found for the point above the
/// finger and the day under it highlighted (every visible cell checking its highlight), alone and as a whole
/// frame, and a stamp dropped on a day, its event made and the store written whole.
/// </summary>
[MemoryDiagnoser]
public class StampBench : ScreenBench
{
    private static readonly DateTime Now = new(2024, 6, 12, 9, 0, 0);
    private CalendarDropArea drop = null!;
    private StampListItem stamp = null!;
    private StampDragPreviewItem preview = null!;
    private CalendarMonthItem month = null!;
    private Vector2[] fingers = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        StartApp(CalendarScene.Register, Now);
        // one-off events only: the repeating ones of the screen's benchmark fill every day past its limit
        CalendarScreenBench.FillStore(Now, repeating: false);
        Session!.Step(3);
        LoadScene(CalendarScene.SceneName);
        var scene = EngineObject.FindObjectOfType<CalendarScene>() ?? throw new InvalidOperationException("no calendar");
        scene.OnLoadEnd();
        Session.Step(60);
        var viewer = scene.stampViewer!;
        if (!viewer.IsOpen) throw new InvalidOperationException("the palette is closed");
        month = EngineObject.FindObjectOfType<CalendarMonthItem>()!;
        var canvas = month.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        // the finger below each visible day's centre, so that the point above it lies on the day
        var raise = new Vector2(0, CalendarDropArea.PreviewOffsetUnits * canvas.Scale);
        fingers = Enumerable.Range(0, CalendarDropArea.VisibleWeekCount * CalendarDropArea.VisibleDayCount)
            .Select(i => RectTransformUtility.ScreenCenter(month.GetDayItem(1 + i / 7, i % 7)!.GameObject.RectTransform!)!.Value + raise).ToArray();
        stamp = viewer.GetStampItem(3)!;
        Session.Backend.PointerDown(RectTransformUtility.ScreenCenter(stamp.GameObject.RectTransform!)!.Value);
        Session.Step(10);
        if (stamp.CurrentState != StampListItem.State.Drag) throw new InvalidOperationException("the stamp did not lift");
        drop = EngineObject.FindObjectOfType<CalendarDropArea>() ?? throw new InvalidOperationException("no drop area");
        preview = EngineObject.FindObjectOfType<StampDragPreviewItem>() ?? throw new InvalidOperationException("no preview");
    }

    [Benchmark(Description = "a whole frame of the open palette with nothing carried, the pointer moving, 10,000 events")]
    public int IdleFrame()
    {
        // the first call lets the stamp go over the palette, outside the grid; the runner's warm-up takes that frame
        if (stamp.CurrentState == StampListItem.State.Drag)
        {
            Session!.Backend.PointerUp(RectTransformUtility.ScreenCenter(stamp.GameObject.RectTransform!)!.Value);
            Session.Step(10);
            if (stamp.CurrentState != StampListItem.State.Neutral || drop.GameObject.ActiveInHierarchy) throw new InvalidOperationException("the drag did not end");
        }
        Session!.Backend.PointerMove(fingers[9] + new Vector2(next++ % 2 == 0 ? -6 : 6, 0));
        EngineLoop.Step(1f / 60f);
        return drop.dayIndex;
    }

    [Benchmark(Description = "drop target and highlight, the finger moving within a day, 10,000 events")]
    public int DropTargetSameDay()
    {
        var at = fingers[9] + new Vector2(next++ % 2 == 0 ? -6 : 6, 0);
        preview.Follow(at);
        drop.UpdateDropTarget(at);
        return drop.weekIndex;
    }

    [Benchmark(Description = "drop target and highlight, the finger on another day each time, 10,000 events")]
    public int DropTarget()
    {
        var at = fingers[next++ % 2 == 0 ? 9 : 24];
        preview.Follow(at);
        drop.UpdateDropTarget(at);
        return drop.weekIndex;
    }

    [Benchmark(Description = "a whole frame of the drag, the finger moving within a day, 10,000 events")]
    public int DragFrameSameDay()
    {
        Session!.Backend.PointerMove(fingers[9] + new Vector2(next++ % 2 == 0 ? -6 : 6, 0));
        EngineLoop.Step(1f / 60f);
        return drop.dayIndex;
    }

    [Benchmark(Description = "a whole frame of the drag, the finger on another day each time, 10,000 events")]
    public int DragFrame()
    {
        Session!.Backend.PointerMove(fingers[next++ % 2 == 0 ? 9 : 24]);
        EngineLoop.Step(1f / 60f);
        return drop.dayIndex;
    }

    [Benchmark(Description = "a stamp dropped on a day, its event stored, 10,000 events")]
    public int Drop()
    {
        var cell = month.GetDayItem(3, 3)!;
        ids.Clear();
        foreach (var e in cell.EventDataList) ids.Add(e.ID ?? "");
        drop.Drop(stamp, fingers[2 * 7 + 3]);
        int count = cell.EventDataList.Count;
        if (count != ids.Count + 1) throw new InvalidOperationException("the drop stored nothing");
        // the event taken out of the store again (not written), so every drop finds the day with room
        foreach (var e in cell.EventDataList)
            if (!ids.Contains(e.ID ?? "")) { CalendarSystem.Instance.EventStore!.Remove(e.ID!); break; }
        cell.UpdatedEvent();
        return count;
    }

    private readonly HashSet<string> ids = new();
}
