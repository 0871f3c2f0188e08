/*
 * Checks the comeback bonus as a plain calculation, the content check that guards the table behind
 * it, and the restore as a user taps through it. The Restore helper carries the dialogs as far as
 * the closing message and leaves that open, so callers can inspect the save before answering. The
 * crash test reuses it to get old and new save copies, then launches on each mixture of them.
 * Level and bonus must reach the save together, which is what the last tests compare.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Option;
using Kuon.Tests.Launch;
using PresentType = Kuon.Data.Master.RelationInfo.Relation.PresentType;

namespace Kuon.Tests.Option;

/// <summary>The restore of the character at its final stage and the comeback bonus it brings.</summary>
public sealed class RestoreTests
{
    /// <summary>
    /// Splits the presents into three parallel lists, in which the same index describes one
    /// present: its kind, its id and its amount.
    /// </summary>
    private static RelationInfo.RelationParam Row(int level, params (PresentType Type, int Id, int Num)[] presents) => new()
    {
        level = level,
        presentType = presents.Select(p => p.Type).ToList(),
        presentId = presents.Select(p => p.Id).ToList(),
        presentNum = presents.Select(p => p.Num).ToList(),
    };

    private static RelationInfo Table(params RelationInfo.RelationParam[] rows) => new() { RelationSheet = new() { Param = rows } };

    /// <summary>
    /// Item 0 counts towards coins and item 1 towards tickets, up to 25000 and 50. In the first
    /// case 1 of 250 coins lies above level 5, and 25000 * 1 / 250 gives 100. With 100,000,000 of
    /// 2,100,000,000 missing the share is 1190.47, which comes out as 1190.
    /// </summary>
    public static TheoryData<RelationInfo, int, int, int> Bonuses => new()
    {
        // coins 250, of which 1 lies above the stored level; no ticket presents
        { Table(Row(2, (PresentType.Item, 0, 149)), Row(3, (PresentType.Item, 0, 100)), Row(6, (PresentType.Item, 0, 1))), 5, 100, 0 },
        // a fresh user reached no present level
        { Table(Row(2, (PresentType.Item, 0, 1000), (PresentType.Item, 1, 2)), Row(3, (PresentType.Item, 1, 3))), 1, 25000, 50 },
        // everything received
        { Table(Row(2, (PresentType.Item, 0, 1000), (PresentType.Item, 1, 2)), Row(3, (PresentType.Item, 1, 3))), 11, 0, 0 },
        // a shortfall times 25000 leaves 32 bits
        { Table(Row(2, (PresentType.Item, 0, 2_000_000_000)), Row(3, (PresentType.Item, 0, 100_000_000))), 1, 25000, 0 },
        { Table(Row(2, (PresentType.Item, 0, 2_000_000_000)), Row(3, (PresentType.Item, 0, 100_000_000))), 2, 1190, 0 },
        // other items and other present kinds count for nothing
        { Table(Row(2, (PresentType.Item, 5, 10), (PresentType.Product, 0, 10))), 1, 0, 0 },
        // no table
        { Table(), 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void The_bonus_is_the_share_of_the_presents_above_the_stored_level(RelationInfo table, int level, int coin, int ticket)
    {
        Assert.Equal((coin, ticket), ComebackBonus.Compute(table, level));
    }

    [Fact]
    public void A_negative_present_fails_the_content_check()
    {
        // The content is copied to a folder with a unique name, so the damage done below touches
        // neither the real content nor a parallel run.
        var root = Path.Combine(Path.GetTempPath(), "kuon-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDir(ContentRoot(), root);
            var path = Path.Combine(root, "Assets", "RelationInfo.json");
            // Makes the second amount of a present row negative, which is why the problem is
            // expected to name presentNum[1].
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"presentNum\": [1000, 2]", "\"presentNum\": [1000, -2]"));
            var bgm = Path.Combine(root, "Assets", "SoundInfo.json");
            // A second fault in another asset shows that one run reports both and does not stop at
            // the first.
            File.WriteAllText(bgm, File.ReadAllText(bgm).Replace("{\"id\": 2,", "{\"id\": 12,"));
            var problems = ContentCheck.Run(root);
            Assert.Contains(problems, p => p.Contains("RelationInfo.json") && p.Contains("row 1") && p.Contains("presentNum[1]"));
            Assert.Contains(problems, p => p.Contains("SoundInfo.json") && p.Contains("BgmData") && p.Contains("row 2") && p.Contains("expected 2"));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Climbs from the test's output folder until a parent holds content/manifest.json, so the path
    /// does not depend on the build layout.
    /// </summary>
    private static string ContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", "manifest.json"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    /// <summary>
    /// Copies files first and then descends into each folder. The target must be new, because
    /// File.Copy throws when a file already exists.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// Goes through the attention dialog, the link dialog and the last question, checking the text
    /// at each step. It returns after "復元" without touching the closing message.
    /// </summary>
    private static void Restore(OptionRig o)
    {
        // Shortens the page's wait before the restore runs, so it must be set before the first
        // tap.
        o.Config.Return11WaitSecond = 0.2f;
        o.TapRow("KuonReturn");
        Assert.Equal(ConfigPage.Attention1, o.DialogTexts());
        o.Answer("OK");
        var url = o.Config.urlDialog!;
        // The link dialog belongs to the page and not to the dialog service, so its opening is
        // awaited here before its button is tapped.
        Assert.True(o.Rig.StepUntil(() => url.IsShowing && url.animator!.GetCurrentAnimatorStateInfo(0).Name == "On", 120));
        Assert.Equal(ConfigPage.Attention2aLink, url.Url!.Value);
        o.Session.Tap(url.Buttons.First(b => b.text!.Value == "ある").GameObject);
        o.Rig.Step(20);
        Assert.Equal(ConfigPage.Attention3, o.DialogTexts());
        o.Answer("復元");
    }

    [Fact]
    public void The_restore_saves_the_final_stage_with_its_bonus_before_its_message_and_goes_home_on_OK()
    {
        using var o = new OptionRig(d => { d.CharacterData.RelationLevel = 5; d.CharacterData.NowRelationLevel = 5; });
        Restore(o);
        Assert.Equal(ConfigPage.End, o.DialogTexts());
        // The closing message is open and unanswered here, so the save must have happened without
        // the OK.
        Assert.True(o.Rig.StepUntilWritten(() => o.Saved.CharacterData.RelationLevel == 11), "the restore was not saved before its message");
        var saved = o.Saved;
        // The bonus is worked out from level 5, the level before the restore; the save already
        // holds 11 by now.
        var expected = ComebackBonus.Compute(ExcelLoader.GetExcel<RelationInfo>(ExcelLoader.RelationInfoPath), 5);
        Assert.Equal(expected, (saved.BonusCoin, saved.BonusTicket));
        // Without this, a table that yields no bonus would let the comparison above pass with
        // zeros.
        Assert.True(saved.BonusCoin > 0);
        Assert.Equal(11, saved.CharacterData.NowRelationLevel);
        Assert.Equal(22, saved.TutorialState);
        Assert.True(ConfigPage.WazReturn11);
        o.Answer("OK");
        Assert.True(o.LeftForHome());
    }

    [Fact]
    public void The_restore_answers_a_user_who_reached_the_final_stage_with_its_own_message()
    {
        // The reached level is 11 while the current one is 1, so the row is shown with a greyed
        // button, and tapping it must still explain why.
        using var o = new OptionRig(d => { d.CharacterData.RelationLevel = 11; d.CharacterData.NowRelationLevel = 1; });
        var before = o.SaveBytes;
        o.TapRow("KuonReturn");
        Assert.Equal(ConfigPage.CantUse, o.DialogTexts());
        Assert.Equal(["OK"], o.DialogButtons());
        o.Answer("OK");
        Assert.Equal(1, o.Memory.CharacterData.NowRelationLevel);
    }

    [Fact]
    public void A_crash_between_the_copies_of_the_restore_never_leaves_the_final_stage_without_its_bonus()
    {
        // The folder is owned by the test and not by the rig, so the files survive the first app
        // and serve the launches below.
        using var data = new TempDataFolder();
        byte[][] old, fresh;
        using (var o = new OptionRig(d => { d.CharacterData.RelationLevel = 5; d.CharacterData.NowRelationLevel = 5; }, data: data))
        {
            o.Rig.StepUntilWritten(() => false, 0.4);
            old = Copies(o.Rig.SaveDir);
            Restore(o);
            Assert.True(o.Rig.StepUntilWritten(() => o.Saved.CharacterData.RelationLevel == 11));
            // Level 11 may be readable before every copy is written, so the snapshot waits a
            // little longer.
            o.Rig.StepUntilWritten(() => false, 0.4);
            fresh = Copies(o.Rig.SaveDir);
        }
        // each copy written or not, in every order the writer could have been cut off
        for (int cut = 0; cut <= old.Length; cut++)
        {
            var dir = Path.Combine(data.DataRoot, "Data");
            // With cut 2, copies 0 and 1 are new and copy 2 is old.
            for (int k = 0; k < old.Length; k++) File.WriteAllBytes(Path.Combine(dir, "SaveData" + k), k < cut ? fresh[k] : old[k]);
            var rig = new LaunchRig(data);
            rig.Start();
            Assert.True(rig.StepUntil(() => rig.MainScene != null && Kuon.Frame.Scenes.LoadSystem.Instance is { IsLoadingUI: false }));
            var loaded = Kuon.Data.Save.SaveSystem.Instance!.SaveData!;
            // Level and bonus have to come from the same state: 11 with coins, or exactly level 5
            // with none.
            if (loaded.CharacterData.RelationLevel == 11) Assert.True(loaded.BonusCoin > 0, $"level 11 without its bonus (cut {cut})");
            else Assert.Equal((5, 0), (loaded.CharacterData.RelationLevel, loaded.BonusCoin));
            rig.Stop();
        }
    }

    /// <summary>
    /// Reads SaveData0 to SaveData2 in order, so the index in the array is the number of the copy;
    /// a missing copy throws.
    /// </summary>
    private static byte[][] Copies(string dir) =>
        Enumerable.Range(0, 3).Select(k => File.ReadAllBytes(Path.Combine(dir, "SaveData" + k))).ToArray();
}
