/*
 * Simulates 60 evenings of three fashion-show ratings against the shipped tables and checks that
 * experience never falls, the level stays one the table knows, and each day's gain stops at its
 * limit. The fixture supplies clock and save, and TempContent then supplies the tables, so both
 * must be open before ClothesData is read.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Tests.Data.Master;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Tests.Closet.Outfit;

public class LongRunOutfitTests
{
    [Fact]
    public void Sixty_days_of_three_ratings_a_day_keep_the_daily_limit_raise_the_experience_and_stay_on_the_table()
    {
        using var r = new Kuon.Tests.Data.Records.RecordFixture(new DateTime(2026, 12, 20, 21, 0, 0));
        using var content = new TempContent(TempContent.PackRoot); // the shipped levels and points
        r.Session.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo");
        var exp = ClothesData.Instance.CoordInfo.ExpSheet.Param.First(e => e.Mode == CoordinateInfo.Exp.Mode.FashionShow);
        var levels = ClothesData.Instance.CoordInfo.CoordLevelSheet.Param.Select(l => l.Level).ToHashSet();
        var data = r.Save.CharacterData.OkigaeData;
        int last = data.Exp;
        for (int day = 0; day < 60; day++)
        {
            int start = data.Exp;
            for (int rating = 0; rating < 3; rating++)
            {
                // each rating makes a show of its own, as the fashion show does
                new CoordinateBehaviour(null, new List<InnerType>()).AddExp(exp.Exp, exp.LimitExp);
                Assert.True(data.Exp >= last, $"day {day}: the experience fell");
                last = data.Exp;
                Assert.Contains(data.Level, levels);
                r.Now = r.Now.AddHours(1); // 21:00, 22:00, 23:00
            }
            // If a rating gave 10 and the limit were 25, the day would add 25, not 30.
            Assert.Equal(Math.Min(3 * exp.Exp, exp.LimitExp), data.Exp - start);
            // The three ratings have moved the clock to midnight, so 21 hours lead to the next
            // evening.
            r.Now = r.Now.AddHours(21);
        }
        Assert.Equal(60 * Math.Min(3 * exp.Exp, exp.LimitExp), data.Exp);
    }
}
