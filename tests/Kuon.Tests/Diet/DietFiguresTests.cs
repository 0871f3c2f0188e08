/*
 * Tests the figures on the diet main page and the BMI calculation behind them. A test fills the
 * weight and height records through the DietRig callback before the page is built, then reads its
 * texts, badge and colour tags. Days are counted back from the rig's fixed Today, so expected
 * dates and weekdays do not depend on the real clock.
 */
using Kuon.Data.Records;
using Kuon.Diet;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Tests.Diet;

public class DietFiguresTests
{
    private static void Day(DietRecord r, int daysBack, float value)
    {
        var d = DietRig.Today.AddDays(-daysBack);
        r.SetOrAdd(d.Year, d.Month, d.Day, value);
    }

    /// <summary>
    /// The goal figure is goal minus weight: 54 - 53 gives +1.0kg and, as the weight is not above
    /// the goal, 目標達成. The change is newest minus previous: 53 - 55 gives -2.0kg, or 0.0kg with one
    /// record. The badge shows when today has no weight. A BMI of 300 / 1.0² is capped at 99.9.
    /// </summary>
    public static TheoryData<string, float[], float, float, string[], bool, ColorTag, ColorTag> Cases => new()
    {
        // case, weights (today, yesterday, ...; NaN for none), height (0: none), goal,
        // expected weight, BMI, goal label, goal value, change, date, weekday; badge; goal colour; BMI colour
        { "nothing recorded", [], 0, 54, ["0.0", "0.0", "目標まで", "0.0kg", "0.0kg", "  -  /  -  /  -  ", "-"], true, ColorTag.Deactive_main, ColorTag.Text_Time },
        { "goal reached", [53.0f, 55.0f], 170.0f, 54, ["53.0", "18.3", "目標達成", "+1.0kg", "-2.0kg", "2024/5/3", "Fri"], false, ColorTag.New_main, ColorTag.Text_Time },
        { "goal ahead", [53.0f, 55.0f], 170.0f, 52, ["53.0", "18.3", "目標まで", "-1.0kg", "-2.0kg", "2024/5/3", "Fri"], false, ColorTag.Deactive_main, ColorTag.Text_Time },
        { "goal met exactly", [53.0f], 160.0f, 53, ["53.0", "20.7", "目標達成", "+0.0kg", "0.0kg", "2024/5/3", "Fri"], false, ColorTag.New_main, ColorTag.Text_Time },
        { "BMI beyond its scale", [300.0f], 100.0f, 54, ["300.0", "99.9", "目標まで", "-246.0kg", "0.0kg", "2024/5/3", "Fri"], false, ColorTag.Deactive_main, ColorTag.Warn_main },
        { "a gain, yesterday's record", [float.NaN, 60.4f, 60.0f], 160.0f, 54, ["60.4", "23.6", "目標まで", "-6.4kg", "+0.4kg", "2024/5/2", "Thu"], true, ColorTag.Deactive_main, ColorTag.Text_Time },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_main_page_shows_the_newest_record(string name, float[] weights, float height, float goal, string[] shown, bool badge, ColorTag goalColour, ColorTag bmiColour)
    {
        _ = name;
        using var r = new DietRig(d =>
        {
            // The array index is the number of days back; NaN leaves that day without a record.
            for (int i = 0; i < weights.Length; i++) if (!float.IsNaN(weights[i])) Day(d.WeightReco, i, weights[i]);
            if (height > 0) Day(d.HeightReco, 0, height);
            d.WeightGoal = goal;
        });
        var m = r.Main;
        Assert.Equal(shown, new[] { m.weightText, m.bmiText, m.toGoalText, m.toGoalWeightText, m.previousWeightText, m.dateText, m.dayOfWeekText }.Select(DietRig.Text).ToArray());
        Assert.Equal(badge, m.badge!.ActiveSelf);
        Assert.Equal(goalColour, m.toGoalColor!.ColorTag);
        Assert.Equal(goalColour, m.toGoalTextColor!.ColorTag);
        Assert.Equal(bmiColour, m.bmiTextColor!.ColorTag);
    }

    [Fact]
    public void Left_open_past_midnight_the_badge_comes_back_for_the_new_day()
    {
        using var r = new DietRig(d =>
        {
            Day(d.WeightReco, 0, 53.0f);
            Day(d.HeightReco, 0, 160.0f);
        });
        Assert.False(r.Main.badge!.ActiveSelf);
        // The page stays open while the clock passes into the next date, which has no weight yet.
        r.App.Now = DietRig.Today.AddDays(1).AddMinutes(1);
        r.Step(2);
        Assert.True(r.Main.badge!.ActiveSelf);
    }

    /// <summary>
    /// BMI is weight over height in metres squared: 53 / 1.7² = 18.34 gives 18.3, and 45 / 1.7² =
    /// 15.57 gives 15.6. A height of 0 gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(53.0f, 170.0f, 18.3f)]
    [InlineData(54.0f, 0f, 0f)]
    [InlineData(45.0f, 170.0f, 15.6f)]
    [InlineData(64.0f, 160.0f, 25.0f)]   // 25.0 exactly: the even tie stays
    public void BMI_is_rounded_to_one_decimal(float weight, float height, float bmi) =>
        Assert.Equal(bmi, DietScene.CalcBMI(weight, height));
}
