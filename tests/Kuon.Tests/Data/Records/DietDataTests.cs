/*
 * Feeds hand-written JSON through FieldJson into DietData to check how stored values that are out
 * of range, no number or no date are read. Record builds the text and Read parses it; some tests
 * then serialise the result to see what a save keeps. The flag test also starts from a freshly
 * initialised DietData.
 */
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.TestSupport;
using Goal = Kuon.Data.Records.DietData.GoalWeight;

namespace Kuon.Tests.Data.Records;

public class DietDataTests
{
    private static DietData Read(string json) => FieldJson.Deserialize<DietData>(json)!;

    /// <summary>
    /// Keys and values pair up by position. The extra text lands just before the closing brace, so
    /// it must bring its own leading comma.
    /// </summary>
    private static string Record(string keys, string values, string extra = "") =>
        $$"""{"weightReco":{"keySerialize":[{{keys}}],"valueSerialize":[{{values}}]},"heightReco":{"keySerialize":[20240501],"valueSerialize":[170.0]},"weightGoal":54.0{{extra}}}""";

    /// <summary>
    /// Clamping affects only the reading: 412 reads as 300, yet 412 is written back. The log is
    /// counted after both read and write, so the pair may log just once.
    /// </summary>
    [Theory]
    [InlineData("-3.5", 0f)]
    [InlineData("412", 300f)]
    [InlineData("299.9", 299.9f)]
    public void A_weight_out_of_range_is_read_clamped_and_written_back_as_it_was(string stored, float read)
    {
        using var log = new LogCapture();
        var d = Read(Record("20240503,20240502", stored + ",60.0"));
        Assert.Equal(read, d.WeightReco.GetRecord(20240503)!.Value.Value);
        var again = FieldJson.Serialize(d);
        Assert.Contains(stored, again);
        Assert.Equal(read == 299.9f ? 0 : 1, log.Lines.Count(l => l.Contains("範囲外", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The unreadable entry stays in the saved text but not in Count or the newest value, until
    /// SetOrAdd for 3 May replaces it.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    public void A_value_that_is_no_number_is_left_out_of_every_reading_until_its_day_is_recorded_again(string stored)
    {
        var d = Read(Record("20240503,20240502", stored + ",60.0"));
        Assert.Equal(1, d.WeightReco.Count);
        Assert.Equal(60.0f, d.WeightReco.GetNewestData());
        Assert.Null(d.WeightReco.GetRecord(20240503));
        Assert.Contains(stored.Trim('"'), FieldJson.Serialize(d));

        d.WeightReco.SetOrAdd(2024, 5, 3, 59.0f);
        var again = FieldJson.Serialize(d);
        Assert.DoesNotContain(stored.Trim('"'), again);
        Assert.Equal(59.0f, Read(again).WeightReco.GetNewestData());
    }

    [Fact]
    public void A_day_key_that_is_no_date_is_dropped()
    {
        var d = Read(Record("20240231,20240502", "50.0,60.0"));
        Assert.Equal([20240502u], d.WeightReco.All.Select(r => r.Key));
    }

    /// <summary>
    /// Replace must match the template's goal text exactly, or 54.0 stays in. With it gone, the 54
    /// read for NaN is the default goal.
    /// </summary>
    [Theory]
    [InlineData(",\"weightGoal\":350.5", 300f)]
    [InlineData(",\"weightGoal\":-2", 0f)]
    [InlineData(",\"weightGoal\":\"NaN\"", 54f)]
    public void A_goal_out_of_range_is_read_clamped(string field, float goal)
    {
        var json = Record("20240502", "60.0").Replace(",\"weightGoal\":54.0", field);
        Assert.Equal(goal, Read(json).WeightGoal);
    }

    [Theory]
    [InlineData(3, Goal.Free)]
    [InlineData(-1, Goal.Free)]
    [InlineData(2, Goal.Beauty)]
    public void A_goal_mode_that_does_not_exist_reads_free(int stored, Goal read) =>
        Assert.Equal(read, Read(Record("20240502", "60.0", $",\"goalWeightToggle\":{stored}")).GoalWeighToggle);

    [Fact]
    public void The_goal_talk_flag_is_saved_and_an_older_save_without_it_reads_false()
    {
        var d = new DietData();
        d.Initialize();
        d.GoalWeightTalkFlag = true;
        Assert.True(Read(FieldJson.Serialize(d)).GoalWeightTalkFlag);
        Assert.False(Read(Record("20240502", "60.0")).GoalWeightTalkFlag);
    }
}
