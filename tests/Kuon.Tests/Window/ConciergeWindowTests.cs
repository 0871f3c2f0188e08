using Xunit.Abstractions;
using Kuon.Closet;
using Kuon.Engine.Content;
using Kuon.Home.Interface;
using Kuon.Talk;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Window;

/// <summary>
/// The concierge in the home's window: its button and menu, then the dressing group's fixed-parts page with the
/// ring row, its switches and the refusal to fix everything, at the default size and at 21:9. Pictures are kept in
/// KUON_SHOTS.
/// </summary>
public class ConciergeWindowTests(ITestOutputHelper output)
{
    // the unlocked dressing items of one slot each (dress, hair, eyes, hat) and the ring
    private static readonly List<int> Worn = [11000, 12000, 13000, 15000, 19120];

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(412, 960)]
    public void The_fixed_parts_page_opens_from_the_concierge_and_refuses_fixing_everything(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.UserData.CheckOkigae = true;
            d.PlayedTutorialEx.Add((int)TutoEx.FashionConcierge);
            d.OptionData.TextManual = false;
            d.CharacterData.ClothesIds = Worn.ToList();
        }, width: width, height: height);
        float s = width / 720f, canvasHeight = height / s;
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        // a choice of a panel of n, counted from the top: the panel hangs from the canvas's centre and ends at the
        // window's right edge
        void Choose(int i, int n)
        {
            float top = TalkLayout.ChoicePosition.Y + (n == 6 ? 2 : n == 5 ? 1 : 0) * TalkChoice.ChoiceStep;
            app.Press(X(690), Y(canvasHeight / 2 - top + TalkLayout.ChoiceHeight / 2 + i * TalkChoice.ChoiceStep)).Seconds(2.5);
        }
        var home = app.Shot($"concierge_home_{width}");
        float cx = 720 - 12 - HomeConciergeBuilder.ButtonSize / 2;
        float cy = canvasHeight - HomeConciergeBuilder.ButtonBottom - HomeConciergeBuilder.ButtonSize / 2;
        Assert.True(Count(home, c => c.R > 150 && c.G < 110, X(cx - 40), Y(cy - 40), X(cx + 40), Y(cy + 40)) > 300 * s * s, "no concierge button");
        app.Press(X(cx), Y(cy)).Seconds(3);
        var menu = app.Shot($"concierge_menu_{width}");
        Assert.True(Differ(home, menu) > 20000 * s * s, "the menu did not open");

        Choose(4, 6); // ほかのこと
        Choose(4, 6); // つぎへ
        Choose(3, 5); // おきがえ
        app.Shot($"concierge_dressing_{width}");
        Choose(3, 6); // こだわり設定: her line, then the page
        // the page's title bar under the status header
        var page = app.UntilShot($"fixed_parts_{width}", t => Count(t, c => c.R > 140 && c.R < 190 && c.G < 90 && c.B > 70 && c.B < 120, X(200), Y(64 + 20), X(520), Y(64 + 80)) > 2000 * s * s, 600);
        Assert.True(page != null, "the fixed-parts page did not open");

        // rows: clothes, hair, eyes under the first section, the hat and the ring under the second
        float top0 = 64 + CommitmentSettingBuilder.BarHeight + 10;
        float Upper(int k) => top0 + 136 + 56 + 120 * k;
        float Lower(int k) => top0 + 560 + 56 + 120 * k;
        foreach (var y in new[] { Upper(0), Upper(1), Upper(2), Lower(0), Lower(1) })
            app.Press(X(160), Y(y)).Seconds(0.4);
        var switched = app.Shot($"fixed_parts_on_{width}");
        Assert.True(Differ(page!, switched) > 3000 * s * s, "the switches did not turn on");
        app.Press(X(360), Y(canvasHeight - CommitmentSettingBuilder.FooterHeight / 2)).Seconds(1.5);
        var refused = app.Shot($"fixed_parts_refused_{width}");
        Assert.True(Differ(switched, refused) > 20000 * s * s, "no refusal was shown");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(412, 960)]
    public void A_dressing_from_the_concierge_greys_a_fixed_part_in_its_part_menu(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.UserData.CheckOkigae = true;
            foreach (var t in Enum.GetValues<TutoEx>()) d.PlayedTutorialEx.Add((int)t);
            d.OptionData.TextManual = false;
            d.CharacterData.ClothesIds = Worn.ToList();
            d.CharacterData.OkigaeData.FixParts.AddRange([Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.eye, Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.ring]);
        }, env: new Dictionary<string, string?> { ["KUON_LOG"] = "1" }, width: width, height: height);
        float s = width / 720f, canvasHeight = height / s;
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        int ChoiceY(int i, int n) => Y(canvasHeight / 2 - TalkLayout.ChoicePosition.Y - Math.Max(0, n - 4) * TalkChoice.ChoiceStep + TalkLayout.ChoiceHeight / 2 + i * TalkChoice.ChoiceStep);
        void Choose(int i, int n) => app.Press(X(690), ChoiceY(i, n)).Seconds(2.5);
        app.Press(X(360), Y(canvasHeight - 200)).Seconds(1.5);
        app.Press(X(720 - 12 - HomeConciergeBuilder.ButtonSize / 2), Y(canvasHeight - HomeConciergeBuilder.ButtonBottom - HomeConciergeBuilder.ButtonSize / 2)).Seconds(3);
        Choose(4, 6); // ほかのこと
        Choose(4, 6); // つぎへ
        Choose(3, 5); // おきがえ
        Choose(0, 6); // デート
        Assert.True(app.UntilLog("[Talk] line SITUATIONOKIGAE_4", 1800), "she did not ask how the outfit looks: " + Tail(app));
        app.Seconds(2);
        app.Shot($"dressing_how_{width}");
        Choose(1, 4); // もうすこし
        Assert.True(app.UntilLog("[Talk] line SITUATIONOKIGAE_7", 600), "no part menu talk: " + Tail(app));
        // the part menu: clothes, hair, the fixed eyes greyed, the rest
        bool Pink(Kuon.Engine.Content.Texture2D p, int i) => p.GetPixel(X(705), ChoiceY(i, 4)) is var c && c.R > 140 && c.G < 110 && c.B > 60 && c.B < 150;
        var menu = app.UntilShot($"dressing_parts_{width}", p => Pink(p, 0) && Pink(p, 1), 900);
        Assert.True(menu != null, "the part menu did not show: " + Tail(app));
        Assert.False(Pink(menu!, 2), "the fixed eyes are pressable");
    }

    private static string Tail(WindowApp app) =>
        string.Join(" | ", app.Stderr.Split('\n').Where(l => l.Contains("[Talk] line") || l.Contains("State")).TakeLast(8));
}
