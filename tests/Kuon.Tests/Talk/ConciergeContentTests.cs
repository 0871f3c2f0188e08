/*
 * Checks the concierge table that ships with the program rather than a hand-made one. Shipped
 * loads it, and the two tests walk its sheets as plain data without opening a menu. Row numbers
 * count from 1 and include separator rows, so the group starts worked out here are in the same
 * numbering as the jump column.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Platform;
using Kuon.Talk;
using Func = Kuon.Data.Master.ConciergeInfo.FuncList.Key;
using Label = Kuon.Data.Master.ConciergeInfo.TalkLabel.Key;

namespace Kuon.Tests.Talk;

/// <summary>The shipped concierge table: every jump lands on a group, every group fits the panel, every talk is there at every level.</summary>
public sealed class ConciergeContentTests
{
    /// <summary>
    /// Loading happens inside a headless session, which is disposed on return; the tests then read
    /// only the table object.
    /// </summary>
    private static ConciergeInfo Shipped()
    {
        using var session = new HeadlessSession();
        return ExcelLoader.GetExcel<ConciergeInfo>(ExcelLoader.ConciergeInfoPath)!;
    }

    [Fact]
    public void Jumps_land_on_the_first_row_of_a_group_and_no_group_is_larger_than_the_panel()
    {
        var rows = Shipped().ChoiceListSheet.Param;
        var starts = new HashSet<int> { 1 };
        // A separator at index i is row i + 1, so its group starts at row i + 2: index 4 gives row
        // 6. The bound keeps a separator on the last row from starting a group with no rows.
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].func == Func.SEPARATOR && i + 2 <= rows.Count) starts.Add(i + 2);
        foreach (var r in rows.Where(r => r.jump != 0)) Assert.True(starts.Contains(r.jump), $"{r.choice} jumps to row {r.jump}, inside a group");
        int size = 0;
        foreach (var r in rows)
        {
            size = r.func == Func.SEPARATOR ? 0 : size + 1;
            Assert.True(size <= TalkChoice.ChoiceMax, $"a group longer than {TalkChoice.ChoiceMax} rows ends at {r.choice}");
        }
        // a group's spoken words come from one dictionary, the first row's
        foreach (var start in starts)
        {
            var group = rows.Skip(start - 1).TakeWhile(r => r.func != Func.SEPARATOR).ToList();
            var dics = group.Select(r => r.VoiceDic).Where(d => d.Length > 0).Distinct().ToList();
            Assert.True(dics.Count == 0 || (dics.Count == 1 && group[0].VoiceDic == dics[0]), $"group at row {start} mixes dictionaries");
        }
    }

    [Fact]
    public void Every_talk_the_menu_and_the_reports_need_is_there_at_every_relation_level()
    {
        var table = Shipped();
        // FUNC_WEATHER_YES rows are left out because that choice opens the forecast window without
        // a talk. The added labels are spoken by the menu itself, so a scan of the rows could miss
        // them.
        var needed = table.ChoiceListSheet.Param.Where(r => r.func != Func.SEPARATOR && r.func != Func.FUNC_WEATHER_YES).Select(r => r.talkLabel)
            .Concat([Label.START, Label.END, Label.WEATHER_START, Label.NO_TODAY_SCHEDULE, Label.END_TODAY_SCHEDULE, Label.NO_LATER_SCHEDULE,
                Label.END_LATER_SCHEDULE, Label.REPORT_TODAY_SCHEDULE, Label.REPORT_LATER_SCHEDULE, Label.WEATHER_MORE, Label.VOICE_WEATHER_END])
            .Distinct();
        for (int level = 0; level <= CharacterData.MaxRelationLevel; level++)
            foreach (var label in needed)
                Assert.True(table.TalkSheet.Param.Any(t => t.talkLabel == label && t.relation == level && t.personality == -1), $"no {label} talk at level {level}");
    }
}
