/*
 * Checks widgets whose look depends on the current skin, along with text tags, picker rows and
 * screen fitting. Each test creates a SystemsRig first, since the skin, save and localisation
 * systems are reached through static instances, then builds its widgets on a fresh canvas from
 * Screen. Stepping the session lets components start and fades finish, and Fingers.Tap sends
 * touches. Expected colours are looked up in the skin by tag, so the tests do not depend on
 * particular colour values.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Localization;
using Kuon.Frame.Pickers;
using Kuon.Frame.Screen;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Tests.Frame.Widgets;

/// <summary>The widgets that take their colours and pictures from the current skin, on the real systems object and skin.</summary>
public class SkinnedWidgetTests
{
    private static Color Skin(ColorTag tag) => SkinSystem.Instance.GetColor(tag);

    private static Transform Screen()
    {
        var canvas = GameObject.CreateUI("Screen");
        canvas.AddComponent<Canvas>();
        return canvas.Transform;
    }

    /// <summary>
    /// Two separate effects are covered: the skin tags of the listed parts are swapped, and the
    /// extra graphics are tinted with the button's own state colours.
    /// </summary>
    [Fact]
    public void A_disabled_custom_button_switches_its_skin_parts_and_fades_its_extra_graphics_and_back()
    {
        using var rig = new SystemsRig();
        var screen = Screen();
        var go = GameObject.CreateUI("Button", screen);
        var own = go.AddComponent<Image>();
        var label = GameObject.CreateUI("Label", go.Transform).AddComponent<Text>();
        var labelSkin = label.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        var icon = GameObject.CreateUI("Icon", go.Transform).AddComponent<Image>();
        var iconSkin = icon.GameObject.AddComponent<SkinImage>(i => i.spriteTag = ImageTag.Button_yes_M);
        var button = go.AddComponent<CustomButton>(b =>
        {
            b.TargetGraphic = own;
            // These graphics follow the button's tint in addition to its TargetGraphic.
            b.otherTargetGraphic = [label, icon];
            // Each entry pairs a skin part with the tag it takes in either state, and the part
            // then looks up the colour or picture for that tag.
            b.transitionSkinColor = [new CustomButton.TransitionSkinColor { skinColor = labelSkin, enableColor = ColorTag.Yes_main, disableColor = ColorTag.Deactive_main }];
            b.transitionSkinImage = [new CustomButton.TransitionSkinImage { skinImage = iconSkin, enableImage = ImageTag.Button_yes_M, disableImage = ImageTag.deactive_M }];
        });
        rig.Session.Step(2);

        button.Interactable = false;
        // Thirty frames give the fade time to end, so the tints can be compared with the final
        // colour exactly.
        rig.Session.Step(30);
        Assert.Equal(ColorTag.Deactive_main, labelSkin.ColorTag);
        Assert.Equal(Skin(ColorTag.Deactive_main), label.Color);
        Assert.Equal(ImageTag.deactive_M, iconSkin.SpriteTag);
        // Tint is held apart from Color: the label has the skin's inactive colour and the button's
        // disabled tint at the same time.
        Assert.Equal(button.Colors.DisabledColor, label.Tint);
        Assert.Equal(button.Colors.DisabledColor, icon.Tint);

        // Going back must restore both the tags and the tint, or a button that was once disabled
        // would keep looking inactive.
        button.Interactable = true;
        rig.Session.Step(30);
        Assert.Equal(ColorTag.Yes_main, labelSkin.ColorTag);
        Assert.Equal(ImageTag.Button_yes_M, iconSkin.SpriteTag);
        Assert.Equal(button.Colors.NormalColor, icon.Tint);
    }

    [Fact]
    public void A_toggle_button_takes_the_skin_colour_of_its_state_or_the_specific_one()
    {
        using var rig = new SystemsRig();
        var go = GameObject.CreateUI("Toggle", Screen());
        var image = go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        var colours = go.AddComponent<UIToggleButton>(u =>
        {
            u.image = image;
            u.toggleOnColorTag = ColorTag.Yes_main;
            u.toggleOffColorTag = ColorTag.No_main;
            u.specificColorTag = ColorTag.New_main;
        });
        rig.Session.Step();
        Assert.Equal(Skin(ColorTag.No_main), image.Color);
        Fingers.Tap(rig.Session, go);
        Assert.Equal(Skin(ColorTag.Yes_main), image.Color);
        // The specific colour overrides the state colour at once, without a frame in between.
        // Switching the mode off returns to the colour of the current state, which is still on
        // after the tap.
        colours.IsSpecifcColorMode = true;
        Assert.Equal(Skin(ColorTag.New_main), image.Color);
        colours.IsSpecifcColorMode = false;
        Assert.Equal(Skin(ColorTag.Yes_main), image.Color);
    }

    [Fact]
    public void Tapping_the_selected_music_row_keeps_it_selected_and_reports_it_again()
    {
        using var rig = new SystemsRig();
        var screen = Screen();
        // Switching off is allowed in the group, so a tap on the selected row could leave nothing
        // selected; the test shows that the row stays on regardless.
        var group = screen.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var picked = new List<int>();
        BGMItem Row(string name, int id, float y, bool on)
        {
            var go = GameObject.CreateUI(name, screen);
            // The rows are placed 300 units apart so that a tap on one does not land on the other.
            go.RectTransform!.AnchoredPosition = new Vector2(0, y);
            go.AddComponent<Image>();
            var toggle = go.AddComponent<Toggle>();
            var label = GameObject.CreateUI("Name", go.Transform).AddComponent<Text>();
            var skin = label.GameObject.AddComponent<SkinColor>();
            var item = go.AddComponent<BGMItem>(b => { b.toggle = toggle; b.text = label; b.skinText = skin; });
            // Init supplies the group and the callback before Enable fills in the row and sets its
            // starting state.
            item.Init(group, picked.Add);
            item.Enable(new SoundInfo.BgmDataParam { id = id, name = name }, on);
            return item;
        }
        var a = Row("朝の曲", 3, 150, true);
        var b = Row("夜の曲", 7, -150, false);
        rig.Session.Step();
        // The name's colour marks the selection: Yes_main for the selected row, Text_main for the
        // others.
        Assert.Equal(ColorTag.Yes_main, a.skinText!.ColorTag);
        Assert.Equal(ColorTag.Text_main, b.skinText!.ColorTag);

        Fingers.Tap(rig.Session, a.GameObject);
        Assert.True(a.IsOn);
        // A single 3 shows that switching the row on in Enable was not reported, while tapping it
        // again was.
        Assert.Equal([3], picked);
        Assert.Equal(ColorTag.Yes_main, a.skinText.ColorTag);

        Fingers.Tap(rig.Session, b.GameObject);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // Row a was switched off by the choice of b, and that adds no report: the list holds
        // picked rows, not state changes.
        Assert.Equal([3, 7], picked);
        Assert.Equal(ColorTag.Text_main, a.skinText.ColorTag);
        Assert.Equal("夜の曲", b.text!.Value);

        b.Disable();
        Assert.False(b.IsOn);
    }

    /// <summary>
    /// The value is rounded to one decimal before the test for a whole number: 59.96 becomes 60.0
    /// and shows "60", while 59.94 becomes 59.9 and shows nothing. Even indexes take Window_main
    /// and odd ones Window_sab, which makes the stripes.
    /// </summary>
    [Theory]
    [InlineData(59.96f, 0, "60", ColorTag.Window_main)]
    [InlineData(59.94f, 1, "", ColorTag.Window_sab)]
    [InlineData(45.0f, 2, "45", ColorTag.Window_main)]
    [InlineData(0.04f, 3, "0", ColorTag.Window_sab)]
    public void A_graph_scale_label_shows_only_whole_values_on_stripes(float value, int index, string shown, ColorTag stripe)
    {
        using var rig = new SystemsRig();
        var go = GameObject.CreateUI("Scale", Screen());
        var bg = go.AddComponent<Image>();
        var skin = go.AddComponent<SkinColor>();
        var text = GameObject.CreateUI("Text", go.Transform).AddComponent<Text>();
        var sensor = new GameObject("Sensor").AddComponent<DietGraphSSSensor>();
        var label = go.AddComponent<DietGraphWeight>(w => { w.text = text; w.bgColor = skin; });
        rig.Session.Step();
        // Initialize comes before Reset and hands over the sensor, whose object list must end up
        // holding the label's text object.
        label.Initialize(sensor);
        label.Reset(value, index);
        Assert.Equal(shown, text.Value);
        Assert.Equal(stripe, skin.ColorTag);
        // The tag alone would not prove that the stripe is drawn, so the colour of the background
        // image is compared too.
        Assert.Equal(Skin(stripe), bg.Color);
        Assert.Contains(text.GameObject, sensor.objects);
    }

    [Fact]
    public void A_picker_with_input_off_shows_its_rows_in_the_inactive_skin_colour()
    {
        using var rig = new SystemsRig();
        var p = PickerBuilder.Build(Screen(), "Picker", new Vector2(200, 400), PickerBuilder.Row<DateScrollItem>());
        rig.Session.Step();
        // Collected once and reused below, so the same text objects are seen changing colour in
        // both directions.
        var texts = p.GetComponentsInChildren<Text>();
        Assert.All(texts, t => Assert.Equal(Skin(ColorTag.Yes_main), t.Color));
        // No frame is stepped after this call, so the rows must be recoloured within it.
        p.EnableInput(false);
        Assert.All(texts, t => Assert.Equal(Skin(ColorTag.Deactive_main), t.Color));
        p.EnableInput(true);
        Assert.All(texts, t => Assert.Equal(Skin(ColorTag.Yes_main), t.Color));

        var row = (DateScrollItem)p.ScrollItems[0];
        // A single row can be made inactive by itself while the picker's input stays on.
        row.SetEnable(false);
        Assert.Equal(Skin(ColorTag.Deactive_main), row.text!.Color);
    }

    [Fact]
    public void Tags_in_a_text_are_replaced_when_it_is_created()
    {
        using var rig = new SystemsRig();
        var localize = LocalizeSystem.Instance!;
        var user = SaveSystem.Instance!.SaveData!.UserData;
        // The name must be set before the text is created, because the tag is replaced at
        // creation.
        user.Name = "ゆい";
        var tag = localize.GetTag(LocalizeSystem.NameTag);
        // With an empty tag the text would have nothing to replace, and the check below would not
        // test the replacement.
        Assert.NotEmpty(tag);
        var go = GameObject.CreateUI("Greeting", Screen());
        go.AddComponent<Text>(t => t.Value = "おはよう、" + tag + "さん");
        go.AddComponent<TagApplyer>();
        // TagApplyer does its work when it starts, in this frame, and not when it is added.
        rig.Session.Step();
        // The name goes through LocalizeSystem.Literal before it is put in, so the expected text
        // must do the same.
        Assert.Equal("おはよう、" + LocalizeSystem.Literal("ゆい") + "さん", go.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_screen_fitter_takes_the_canvas_size_within_the_screen_bounds()
    {
        using var rig = new SystemsRig();
        var screen = Screen();
        var bounds = GameObject.CreateUI("Bounds", screen);
        var brt = bounds.RectTransform!;
        bounds.AddComponent<CanvasBounds>();
        rig.Session.Step();
        // Set after CanvasBounds has had its first frame, so that whatever it does on starting
        // does not replace these anchors. They leave out 5% at the top and at the bottom.
        brt.AnchorMin = new Vector2(0, 0.05f);
        brt.AnchorMax = new Vector2(1, 0.95f);
        var panel = GameObject.CreateUI("Panel", bounds.Transform);
        // Starts away from the centre, so that the 0.5 found below must come from the fitter.
        panel.RectTransform!.AnchorMin = Vector2.Zero;
        var fitter = panel.AddComponent<ScreenFitter>();
        rig.Session.Step();
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.RectTransform.AnchorMin);
        Assert.Equal(720, panel.RectTransform.SizeDelta.X, 2);
        // The bounds cover 0.95 - 0.05 = 0.9 of the 1280 high canvas, which is 1152, while the
        // width stays at the full 720.
        Assert.Equal(1280 * 0.9f, panel.RectTransform.SizeDelta.Y, 2);
    }
}
