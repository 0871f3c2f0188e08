/*
 * Runs the content check on a temporary copy of the content with a broken bonus table, and on the
 * shipped content, looking only at problems reported for that table.
 */
using Kuon.Data.Master;
using Kuon.Tests.Data.Master;

namespace Kuon.Tests.Home.Wake;

public class BonusContentCheckTests
{
    [Fact]
    public void The_content_check_wants_a_bonus_row_at_zero_points_and_positive_lottery_weights()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        // Breaks two rules at once: the only bonus row starts at 5 points, and the second lottery
        // weight is 0. The first weight, 60, is valid and must not be reported.
        copy.Write("Assets/HTBonusInfo", """
            { "Bonus": [ {"point": 5, "coin": true, "ticket": 0, "sync": false, "lottery": 0, "item": []} ],
              "Lottery": [ {"item": "Study1", "percent": 60}, {"item": "Study2", "percent": 0} ] }
            """);
        var problems = ContentCheck.Run(copy.Root).Where(p => p.StartsWith("Assets/HTBonusInfo", StringComparison.Ordinal)).ToList();
        Assert.Contains(problems, p => p.Contains("the first row must be at 0 points"));
        Assert.Contains(problems, p => p.Contains("row 1") && p.Contains("a weight must be above 0"));
        Assert.DoesNotContain(problems, p => p.Contains("row 0") && p.Contains("weight"));
    }

    [Fact]
    public void The_shipped_bonus_table_passes() =>
        Assert.DoesNotContain(ContentCheck.Run(TempContent.PackRoot), p => p.StartsWith("Assets/HTBonusInfo", StringComparison.Ordinal));
}
