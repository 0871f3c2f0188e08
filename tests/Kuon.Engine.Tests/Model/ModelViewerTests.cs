/*
 * Opens the model viewer in a headless session and checks both directions of one slider: a tap at
 * its right end must change the parameter and the drawn vertices, and a tap on its label must
 * bring the value back to 0.
 */
using System.Numerics;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.TestSupport.Drawing;

namespace Kuon.Engine.Tests.Model;

public class ModelViewerTests : IDisposable
{
    private readonly HeadlessSession session = new(width: 540, height: 960);
    public void Dispose() => session.Dispose();

    [Fact]
    public void Dragging_a_slider_poses_the_model_and_a_press_on_the_name_puts_it_back()
    {
        var (d, tex) = ModelSamples.Figure();
        var viewer = ModelViewer.Open(ModelSamples.Build(d, tex));
        session.Step();
        var model = viewer.Model!;
        var angle = viewer.Sliders[0];
        Assert.Equal("ANGLE", angle.Parameter.Name);
        var track = angle.GetComponent<RectTransform>()!;
        // One unit inside the right edge, so the tap still lands on the track; hence a value from
        // 29 to 30 is accepted.
        var right = RectTransformUtility.WorldToScreenPoint(track.GameObject.GetComponentInParent<Canvas>()!, track.TransformPoint(new Vector3(track.Rect.XMax - 1, 0, 0)));
        session.Tap(right);
        session.Step();
        Assert.InRange(model.FindParameter("ANGLE")!.Value, 29, 30);
        var head = model.FindDrawable("HEAD")!.Vertices;
        Assert.True(head[0].Y > head[1].Y, "the head did not turn");

        session.Tap(angle.Row.Transform.Find("Label")!.GameObject);
        session.Step();
        Assert.Equal(0, model.FindParameter("ANGLE")!.Value);
    }
}
