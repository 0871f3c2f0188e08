/*
 * Puts the home on screens narrower than 9:16 and checks three things: the rate the character's
 * layouter derives from the screen, what happens past 21:9, and whether taps and drags still land
 * at exactly 21:9. Each test goes through Tall, which sets the backend's screen size before it
 * waits for the home, then wraps the harness in an interface rig.
 */
using System.Numerics;
using Kuon.Home;
using Kuon.Home.Interface;

namespace Kuon.Tests.Home.Interface;

/// <summary>The home in a window taller than the canvas's 9:16: her frame moves toward its 21:9 layout and the interface follows the edges.</summary>
public class TallWindowTests
{
    private static InterfaceRig Tall(int width, int height)
    {
        // The harness must not wait for the home itself, because the size has to be set before
        // WaitForHome runs.
        var h = new HomeHarness(wait: false);
        h.Session.Backend.ScreenWidth = width;
        h.Session.Backend.ScreenHeight = height;
        h.WaitForHome();
        return new InterfaceRig(h);
    }

    /// <summary>
    /// The rate runs linearly from height/width 16:9 to 21:9: 1200/600 is 2, and (2 - 1.778) /
    /// (2.333 - 1.778) gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f)]
    [InlineData(540, 1260, 1f)]
    [InlineData(600, 1200, 0.4f)]
    public void The_character_frame_moves_toward_its_21_9_layout_by_the_screen_s_rate(int width, int height, float rate)
    {
        using var rig = Tall(width, height);
        var layouter = rig.H.Character.GameObject.GetComponent<CharacterLayouter>()!;
        Assert.Equal(rate, layouter.Rate, 2);
        var rt = rig.H.Character.GameObject.RectTransform!;
        var source = layouter.layoutSource!.GameObject.RectTransform!;
        // Scale is blended from 1 and the vertical offset from 0, so at rate 0.4 she has 40% of
        // the way to the source's values.
        Assert.Equal(1 + (GameSceneBuilder.TallScale - 1) * rate, rt.LocalScale.X, 3);
        Assert.Equal(source.AnchoredPosition.Y * rate, rt.AnchoredPosition.Y, 2);
        // she stays centred
        var feet = rig.H.Loader.Transform.Position;
        // 360 is half of the canvas's width of 720.
        Assert.Equal(360, feet.X, 1);
    }

    [Fact]
    public void A_screen_taller_than_21_9_clamps_to_the_source_and_reports_the_rate_beyond_1()
    {
        // 1400/500 is 2.8, a rate of about 1.84; the rate itself is left unclamped while the scale
        // stops at TallScale.
        using var rig = Tall(500, 1400);
        var layouter = rig.H.Character.GameObject.GetComponent<CharacterLayouter>()!;
        Assert.True(layouter.Rate > 1);
        Assert.Equal(GameSceneBuilder.TallScale, rig.H.Character.GameObject.RectTransform!.LocalScale.X, 3);
    }

    [Fact]
    public void At_21_9_the_canvas_grows_taller_and_the_knob_and_bars_still_answer_the_finger()
    {
        using var rig = Tall(540, 1260);
        // The width stays 720 and the height follows the screen: 1260 * 720 / 540 = 1680.
        Assert.Equal(new Vector2(720, 1680), rig.Canvas.Size);
        // the header switch stays under the status header at the top, the function panel above the message window
        var header = rig.Find("Header").RectTransform!.WorldRect;
        Assert.True(header.YMax > 1680 - 100);
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.35f);
        Assert.True(rig.Menu.OpenMenu);
        Assert.Equal(0, rig.Menu.Ratio, 3);
        rig.H.Session.Tap(rig.Center("Menu/Knob"));
        rig.Seconds(0.35f);
        var alarm = rig.HomeUI.GetComponentInChildren<HomeBarsBuilder.BarsHolder>()!.Bars.Alarm;
        var tab = rig.Center("Bars/AlarmBar/Rail/Target/Tab");
        // The drag is 300 canvas units long and is scaled because the session takes screen
        // positions.
        var to = tab - new Vector2(300 * rig.Canvas.Scale, 0);
        rig.H.Session.Drag(tab, to, 8);
        rig.Seconds(0.6f);
        Assert.Equal(0, alarm.X, 2);
    }
}
