using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// An outfit put on her behind the loading overlay and her icon captured, in a real window, at the default size and
/// at 21:9 (the development key F12 dresses her until the fashion show does). The pictures are kept in KUON_SHOTS
/// when that names a folder.
/// </summary>
public class OutfitWindowTests(ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(412, 960)]
    public void A_preset_outfit_goes_on_behind_the_overlay(int width, int height)
    {
        using var rig = new LaunchRig();
        // in the third preset's winter coat, so the first preset (her own dress) is a change
        using var app = HomeWindow.Start(rig, output, d => d.CharacterData.ClothesIds = [11080, 12040, 13010], width: width, height: height);
        app.Press(width / 2, height * 85 / 100).Seconds(1.5); // the greeting's line is taken away
        var before = app.Shot($"outfit_before_{width}");
        app.Key("F12");
        Assert.True(app.Until(a => a.Loading, 60, every: 1), "the loading overlay did not come");
        Assert.True(app.Until(a => !a.Loading, 600), "the loading overlay did not go");
        app.Seconds(1);
        var after = app.Shot($"outfit_after_{width}");
        int changed = Differ(before, after);
        output.WriteLine($"changed {changed}");
        Assert.True(changed > 3000, "she looks the same after the change");
    }

    [Kuon.Tests.Closet.Outfit.JpegWindowFact]
    public void Her_icon_is_captured_from_the_drawn_window()
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output);
        app.Press(270, 816).Seconds(1.5); // the greeting's line is taken away
        app.KeyDown("Shift_L").Key("F12").KeyUp("Shift_L");
        var icon = Path.Combine(app.DataDir, "SS", "DietIcon");
        Assert.True(app.Until(_ => File.Exists(icon), 120), "no icon was written: " + app.Stderr);
        var picture = Texture2D.Decode(File.ReadAllBytes(icon), ".jpg")!;
        Assert.Equal((178, 224), (picture.Width, picture.Height));
        var shots = Environment.GetEnvironmentVariable("KUON_SHOTS");
        if (!string.IsNullOrEmpty(shots) && Directory.Exists(shots)) File.Copy(icon, Path.Combine(shots, "outfit_icon.jpg"), true);
        // her face and dress fill the icon: far from one flat colour
        int light = Count(picture, c => c.R + c.G + c.B > 600), dark = Count(picture, c => c.R + c.G + c.B < 450);
        output.WriteLine($"icon light {light}, dark {dark}");
        Assert.True(light > 1000 && dark > 1000, "the icon shows no figure");
    }
}
