/*
 * Tests the closet's colour panel, from comparing two colours to storing one. ChangeEnable opens a
 * garment for editing, the sliders write a temporary colour that shows on the character at once,
 * and CheckChangeCount lists the garments whose colour looks different from before. Saving,
 * changing garments and toggling the panel are then checked against that list, the dialogs and the
 * footer. Colours are HSV with one byte per part, and white is (0, 0, 255).
 */
using Kuon.Closet.Colors;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Util;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Closet;

public sealed class ClosetColorTests
{
    /// <summary>
    /// Equality is judged by the resulting colour, not by the three numbers: hue drops out at
    /// saturation 0, and both hue and saturation at value 0. Otherwise a single step in one part,
    /// such as hue 10 against 11, is a difference.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 255, 200, 0, 255, true)]     // two greys: the hue does not show
    [InlineData(10, 200, 0, 90, 30, 0, true)]      // black is black
    [InlineData(10, 200, 100, 10, 200, 100, true)]
    [InlineData(10, 200, 100, 11, 200, 100, false)]
    [InlineData(0, 0, 255, 0, 0, 254, false)]
    [InlineData(0, 0, 255, 0, 1, 255, false)]
    public void Colours_look_the_same_when_their_rgb_would(byte h1, byte s1, byte v1, byte h2, byte s2, byte v2, bool same) =>
        Assert.Equal(same, HSV.EqualsRGB(new HSV(h1, s1, v1), new HSV(h2, s2, v2)));

    /// <summary>
    /// She starts out wearing 11010, so its colour can be edited without putting it on first.
    /// </summary>
    private static ClosetRig Rig() => new(s =>
    {
        ClosetRig.Hold(s, Kind.Clothes, 11010, 15010);
        s.CharacterData.ClothesIds = [11010, 12000, 13000];
    });

    [Fact]
    public void Opening_the_panel_or_a_white_that_looks_the_same_is_no_change_and_stores_nothing()
    {
        using var rig = Rig();
        var colors = rig.Colors;
        colors.ChangeEnable(11010);
        Assert.Empty(colors.CheckChangeCount());
        // The temporary colour does take the new hue, but at saturation 0 it is still white, so it
        // does not count as a change.
        colors.hueSlider!.Value = 200;
        Assert.Equal(new HSV(200, 0, 255), colors.GetTemporaryData(11010));
        Assert.Empty(colors.CheckChangeCount());
        rig.Scene.OnSave();
        // Gives a confirmation time to appear before its absence is asserted.
        rig.Session.Step(5);
        Assert.False(rig.ColorCheck.IsShowing);
        Assert.False(rig.Save.CharacterData.TryGetChangeColor(11010, out _));
        colors.ChangeDisable();
        Assert.Empty(colors.CheckChangeCount());
    }

    [Fact]
    public void The_sliders_make_the_edit_and_the_bars_follow()
    {
        using var rig = Rig();
        var colors = rig.Colors;
        colors.ChangeEnable(11010);
        // The slider values are brought into whole bytes: 40.7 is rounded to 41 and 300 is held at
        // 255.
        colors.hueSlider!.Value = 40.7f;
        colors.saturationSlider!.Value = 300;
        colors.valueSlider!.Value = 128;
        Assert.Equal(new HSV(41, 255, 128), colors.GetTemporaryData(11010));
        // A bar shows its own part over the full range and so needs the other two: the hue bar
        // gets saturation and value, the saturation bar hue and value.
        Assert.Equal((255f, 128f), (colors.hueBar!.saturation, colors.hueBar.value));
        Assert.Equal((41f, 128f), (colors.saturationBar!.hue, colors.saturationBar.value));
        var left = colors.valueBar!.Vertices[0].color;
        Assert.Equal((byte)0, left.R);
        Assert.True(colors.CheckChageWork(11010));
        // the character shows it at once
        var part = rig.Character.ModelDic[Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.Clothes].Model!.GetComponent<Kuon.Engine.Model.LayeredModel>()!;
        // One drawable in the new colour is enough, as a garment may have parts that keep their
        // own.
        Assert.Contains(part.Drawables, d => d.Color == new HSV(41, 255, 128).ToRgba());
    }

    [Fact]
    public void Putting_on_another_garment_over_an_unsaved_colour_asks_first()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, 11010, 11020));
        rig.Pick(11010);
        rig.Colors.hueSlider!.Value = 90;
        // The hue alone would leave the colour white and raise no question; the saturation makes
        // it a real change.
        rig.Colors.saturationSlider!.Value = 90;
        var item = rig.Button(11020);
        Kuon.TestSupport.Fingers.Tap(rig.Session, item.GameObject);
        var (text, buttons) = rig.Dialog();
        Assert.Equal("現在の色設定を破棄しますが\nよろしいですか？", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        // Answers count from 0 in the order of the buttons, so 1 is the refusal: the garment stays
        // on and the same button can be tapped again.
        rig.Answer(1);
        Assert.Equal(11010, rig.Character.GetClothId(Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.Clothes));
        Kuon.TestSupport.Fingers.Tap(rig.Session, item.GameObject);
        rig.Dialog();
        // Accepting puts the other dress on, which has to load, and throws the unsaved colour
        // away, so the list of changes ends up empty.
        rig.Answer(0);
        rig.Settle();
        Assert.Equal(11020, rig.Character.GetClothId(Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.Clothes));
        Assert.Empty(rig.Colors.CheckChangeCount());
    }

    [Fact]
    public void The_colour_panel_switches_the_footer_and_the_description_off_and_back()
    {
        using var rig = Rig();
        rig.Pick(11010);
        var footer = EngineObject.FindObjectOfType<Kuon.Closet.Panels.ClosetFooter>()!;
        var description = rig.Scene.closetDescription!;
        Assert.True(description.animator!.GetBool("Enable"));
        // The same call opens and closes the panel. While it is open the footer is disabled along
        // with its decide button, and the description is hidden through its animator flag.
        rig.Colors.OnButtonClick();
        Assert.False(footer.IsEnabled);
        Assert.False(footer.decideButton!.Interactable);
        Assert.False(description.animator.GetBool("Enable"));
        rig.Colors.OnButtonClick();
        Assert.True(footer.IsEnabled);
        Assert.True(description.animator.GetBool("Enable"));
    }

    [Fact]
    public void A_stored_colour_beyond_24_bits_reads_as_white_until_a_save()
    {
        using var rig = new ClosetRig(s =>
        {
            ClosetRig.Hold(s, Kind.Clothes, 11010);
            s.CharacterData.ClothesIds = [11010, 12000, 13000];
            // Written straight into the dictionary; 0x1FFFFFF needs 25 bits, one more than the
            // largest colour, 0xFFFFFF.
            s.CharacterData.ClothsColor[11010] = 0x1FFFFFF;
        });
        Assert.Equal(HSV.White, rig.Save.CharacterData.GetChangeColor(11010));
        Assert.True(rig.Log.Any("is no colour"));
        // Reading falls back to white and logs the value, but leaves the stored number as it was.
        Assert.Equal(0x1FFFFFFu, rig.Save.CharacterData.ClothsColor[11010]);
    }
}
