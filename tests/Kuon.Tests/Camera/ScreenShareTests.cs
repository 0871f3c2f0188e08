using Kuon.Camera;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kuon.Share;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Tests.Camera;

/// <summary>The share buttons of the diet screen, its graph, the kitchen timer and the sleep graph, driven in the real screens.</summary>
public class ScreenShareTests
{
    public static TheoryData<ShareScreenKind, ShareRewardUtil.Category, ShareController.ShareTextCategory, string[], string[]> Screens => new()
    {
        // the diet's picture: her goal and the change, never the weight, the BMI or the buttons
        { ShareScreenKind.Diet, ShareRewardUtil.Category.Diet, ShareController.ShareTextCategory.Diet, ["シェア", "もどる", "記録する", "設定", "グラフ", "体重", "BMI", "53.0"], ["目標達成", "+1.0kg", "前回比", "-2.0kg"] },
        // the graph: the line and the dates; the weights, the tabs, the panel and the controls left out
        { ShareScreenKind.DietGraph, ShareRewardUtil.Category.Diet, ShareController.ShareTextCategory.DietGraph, ["シェア", "もどる", "7日", "12ヶ月", "54.0", "ポイントをタップ"], ["グラフ", "2024"] },
        // the timer: the time and her; its buttons and the screen's left out
        { ShareScreenKind.KitchenTimer, ShareRewardUtil.Category.KitchenTimer, ShareController.ShareTextCategory.KitchenTimer, ["シェア", "もどる", "こんだて", "カウント"], [":"] },
        // the sleep graph: the chart, the goal and the night; the tabs, the bar's buttons and the panel's buttons left out
        { ShareScreenKind.Sleep, ShareRewardUtil.Category.Sleep, ShareController.ShareTextCategory.Sleep, ["シェア", "戻る", "起床アラーム", "シチュエーション", "記録を入力", "削除"], ["アラーム設定", "目標:8時間", "2024年5月"] },
    };

    [Theory, MemberData(nameof(Screens))]
    public void Each_screen_shares_a_picture_without_its_controls_with_its_own_texts(ShareScreenKind kind, ShareRewardUtil.Category category, ShareController.ShareTextCategory text, string[] hidden, string[] shown)
    {
        using var s = new SharedScreen(kind);
        var share = s.Share;
        Assert.Equal(category, share.category);
        Assert.Equal(text, share.shareTextCategory);
        Assert.Contains(s.Button, share.hideObjects);
        var before = share.hideObjects.Concat(share.showObjects).ToDictionary(g => g, g => g.ActiveSelf);

        s.Capture();
        // the frame read: every object left out was off, every one to show was on
        foreach (var go in share.hideObjects) Assert.False(s.InCapture[go], go.Name + " was in the picture");
        foreach (var go in share.showObjects) Assert.True(s.InCapture[go], go.Name + " was not in the picture");
        var captured = s.CapturedText();
        foreach (var t in hidden) Assert.DoesNotContain(t, captured);
        foreach (var t in shown) Assert.Contains(t, captured);
        Assert.DoesNotContain("12:00", captured); // the status header's clock
        // and everything is back while the dialog shows
        foreach (var (go, active) in before) Assert.Equal(active, go.ActiveSelf);
        Assert.True(s.Button.ActiveInHierarchy);

        var ui = (DialogUIScreenShot)SharedScreen.Dialogs.CurrentDialog!;
        Assert.Equal(DialogSystem.Layout.ScreenShot, (DialogSystem.Layout)Array.IndexOf(SharedScreen.Dialogs.dialogs, ui));
        Assert.Equal(ShareController.ShareTitle[(int)category], ui.textsUi[0]!.Value);
        var colour = SkinSystem.Instance.GetColor(ColorTag.New_main).ToTag();
        Assert.Equal(string.Format(ShareController.SharePresent[(int)category], colour), ui.textsUi[1]!.Value);
        Assert.Equal(ShareController.DietShareText[(int)text], ui.overriteShareText);
        Assert.Equal(ShareController.DietHashTags[(int)text], ui.overriteHashTags);
        Assert.Equal([0xFF, 0xD8], File.ReadAllBytes(ShareController.ScratchPath)[..2]);

        int tickets = s.Tickets;
        SharedScreen.Dialogs.WasShared = true;
        s.Answer(1);
        Assert.Equal(tickets + ShareController.RewardTickets, s.Tickets);
        Assert.False(ShareRewardUtil.CheckReward(category));
        Assert.True(share.shareRewardDialog!.dialogObject!.ActiveInHierarchy);
        Assert.False(File.Exists(ShareController.ScratchPath));
        Assert.Null(SharedScreen.Dialogs.ScreenShotPreviewTexture);
        Assert.False(share.isBusy);
    }

    [Fact]
    public void The_diet_pictures_copies_follow_the_goal_and_the_change()
    {
        using var s = new SharedScreen(ShareScreenKind.Diet);
        var main = Kuon.Engine.Core.EngineObject.FindObjectOfType<Kuon.Diet.DietMainPage>()!;
        Assert.Equal(("目標達成", "+1.0kg", "-2.0kg"), (main.ssGoalText!.Value, main.ssGoalWeightText!.Value, main.ssPreviousWeightText!.Value));
        Assert.Equal((ColorTag.New_main, ColorTag.New_main), (main.ssGoalColor!.ColorTag, main.ssGoalTextColor!.ColorTag));
        // the goal set lower: out of reach again, and the copies say so
        Kuon.Data.Save.SaveSystem.Instance!.DietData!.WeightGoal = 50;
        main.WeightInfoUpdate();
        Assert.Equal(("目標まで", "-3.0kg"), (main.ssGoalText.Value, main.ssGoalWeightText.Value));
        Assert.Equal((ColorTag.Deactive_main, ColorTag.Deactive_main), (main.ssGoalColor.ColorTag, main.ssGoalTextColor.ColorTag));
        Assert.False(main.ssGoalText.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_titles_and_the_reward_lines_are_the_screens_own()
    {
        Assert.Equal(["私のクオンをシェアしよう！", "成果をシェアしよう！", "今日のメニューをシェアしよう！", "私の秘密の睡眠時間…zzz"], ShareController.ShareTitle);
        Assert.Equal("１日１回ダイエットモードシェアで\n<sprite name=\"ticket\" color=#{0}><color=#{0}>2</color>プレゼント♪", ShareController.SharePresent[(int)ShareRewardUtil.Category.Diet]);
        Assert.Equal("１日１回キッチンタイマーモードシェアで\n<sprite name=\"ticket\" color=#{0}><color=#{0}>2</color>プレゼント♪", ShareController.SharePresent[(int)ShareRewardUtil.Category.KitchenTimer]);
        Assert.Equal("１日１回睡眠記録シェアで\n<sprite name=\"ticket\" color=#{0}><color=#{0}>2</color>プレゼント♪", ShareController.SharePresent[(int)ShareRewardUtil.Category.Sleep]);
    }

    public static TheoryData<ShareScreenKind, ShareRewardUtil.Category[], int> Allowances => new()
    {
        // a photo shared today (the camera or the home) uses up the sleep record's reward too
        { ShareScreenKind.Sleep, [ShareRewardUtil.Category.Photo], 0 },
        { ShareScreenKind.Sleep, [], 2 },
        // the diet and the kitchen timer keep their own
        { ShareScreenKind.Diet, [ShareRewardUtil.Category.Photo, ShareRewardUtil.Category.Sleep, ShareRewardUtil.Category.KitchenTimer], 2 },
        { ShareScreenKind.DietGraph, [ShareRewardUtil.Category.Diet], 0 },
        { ShareScreenKind.KitchenTimer, [ShareRewardUtil.Category.Photo, ShareRewardUtil.Category.Diet], 2 },
        { ShareScreenKind.KitchenTimer, [ShareRewardUtil.Category.KitchenTimer], 0 },
    };

    [Theory, MemberData(nameof(Allowances))]
    public void A_share_earns_two_tickets_once_a_day_per_allowance_and_again_after_three_the_next_morning(ShareScreenKind kind, ShareRewardUtil.Category[] taken, int first)
    {
        using var s = new SharedScreen(kind);
        // as a share there would: looked at, then used up
        foreach (var c in taken)
            if (ShareRewardUtil.CheckReward(c)) ShareRewardUtil.GetReward(c);
        var category = s.Share.category;

        s.Capture();
        // no reward left: the notice line is empty
        var line = SharedScreen.Dialogs.CurrentDialog!.textsUi[1]!;
        Assert.Equal(first > 0, line.GameObject.ActiveSelf && line.Value != "");
        s.Answer(1);
        Assert.Equal(first, s.ShareAndClose());
        Assert.Equal(0, s.ShareAndClose());

        // the day turns at 03:00
        s.Session.Clock.Now = SharedScreen.Noon.Date.AddDays(1).AddHours(2).AddMinutes(59);
        s.Session.Step();
        Assert.Equal(0, s.ShareAndClose());
        s.Session.Clock.Now = SharedScreen.Noon.Date.AddDays(1).AddHours(3);
        s.Session.Step();
        Assert.True(ShareRewardUtil.CheckReward(category));
        Assert.Equal(2, s.ShareAndClose());
        Assert.Equal(0, s.ShareAndClose());
    }
}
