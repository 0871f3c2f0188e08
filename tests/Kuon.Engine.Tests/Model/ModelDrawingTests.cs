using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.TestSupport.Drawing;

namespace Kuon.Engine.Tests.Model;

/// <summary>The sample figure drawn headless and rasterised on the CPU, checked pixel by pixel.</summary>
public class ModelDrawingTests : IDisposable
{
    private readonly HeadlessSession session = new(width: 720, height: 1280);
    private readonly LayeredModel model;

    public ModelDrawingTests()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var (d, tex) = ModelSamples.Figure();
        model = ModelSamples.Build(d, tex).Instantiate(canvas.Transform);
        // the origin (bottom centre) at canvas (360, 500): model point (x, y) lands on screen pixel (260 + x, 580 + y)
        model.Transform.LocalPosition = new Vector3(360, 500, 0);
    }

    public void Dispose() => session.Dispose();

    private Texture2D Frame(float angle = 0)
    {
        using var w = ModelEvaluation.AddWriter(() => model.FindParameter("ANGLE")!.Value = angle);
        session.Step();
        return ReferenceRenderer.Render(session.Backend.LastFrame, 720, 1280);
    }

    private static Color32 At(Texture2D t, float modelX, float modelY) => t.GetPixel((int)(260 + modelX), (int)(580 + modelY));

    [Fact]
    public void The_figure_is_drawn_where_its_transform_puts_it_with_its_textures_blends_and_order()
    {
        var img = Frame();
        Assert.Equal(new Color32(220, 40, 40), At(img, 80, 100));   // the body's left half
        Assert.Equal(new Color32(40, 60, 220), At(img, 120, 100));  // and its right half
        Assert.Equal(new Color32(0, 0, 0), At(img, 20, 100));       // beside it, nothing
        Assert.Equal(new Color32(0, 0, 0), At(img, 100, 195));      // below the skirt

        var shaded = At(img, 80, 140); // the shadow multiplies the body: darker, same hue
        Assert.InRange(shaded.R, 100, 150);
        Assert.True(shaded.G < 40 && shaded.B < 40);

        Assert.Equal(new Color32(255, 255, 255), At(img, 100, 170)); // the white skirt, drawn over the body's lower end
        Assert.Equal(new Color32(250, 220, 180), At(img, 80, 60));   // the head's left half

        Assert.Equal(new Color32(255, 255, 255), At(img, 90, 35)); // the glow adds to the head, up to white
        var glow = At(img, 90, 25);                                // and above it to the black
        Assert.True(glow.B > glow.R && glow.R > 50 && glow.R < 100, $"glow {glow}");
    }

    [Fact]
    public void Turning_the_head_moves_its_pixels_about_the_neck()
    {
        var upright = Frame();
        var turned = Frame(30);
        // the upright square spans x 70..130 above the neck; turned 30 degrees counter-clockwise its top-left
        // corner swings out to the left and its top-right corner drops inside
        Assert.Equal(new Color32(0, 0, 0), At(upright, 62, 50));
        Assert.NotEqual(new Color32(0, 0, 0), At(turned, 62, 50));
        Assert.NotEqual(new Color32(0, 0, 0), At(upright, 127, 33));
        Assert.Equal(new Color32(0, 0, 0), At(turned, 127, 33));
        // the body does not move
        Assert.Equal(At(upright, 120, 120), At(turned, 120, 120));
    }

    [Fact]
    public void A_swayed_skirt_follows_its_warp()
    {
        var still = Frame();
        Assert.Equal(new Color32(0, 0, 0), At(still, 45, 188));
        using var w = ModelEvaluation.AddWriter(() => model.FindParameter("SWAY")!.Value = 1);
        session.Step();
        var swayed = ReferenceRenderer.Render(session.Backend.LastFrame, 720, 1280);
        // the lattice's lower corners spread from 60..140 to 40..160
        Assert.Equal(new Color32(255, 255, 255), At(swayed, 45, 188));
        Assert.Equal(new Color32(255, 255, 255), At(swayed, 155, 188));
    }
}
