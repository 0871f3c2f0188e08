/*
 * Runs one reset on a data folder that outlives the app, and takes the three SaveData copies
 * before and after it. It then lays new copies over old ones up to each possible cut, launches
 * again on the result and compares the loaded state with both snapshots. State reduces a save to
 * the values the three flows change, so one comparison serves them all.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Frame.Scenes;
using Kuon.Option;
using Kuon.Tests.Launch;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Option;

/// <summary>
/// A writer cut off between the copies of the main record after each reset: the next launch finds either the old
/// or the new state, never a mix.
/// </summary>
public sealed class ResetCrashTests
{
    public enum Flow { Growth, Voice, Sleep }

    /// <summary>
    /// Gives every flow something to change: a current level above 1, a voice level above 0 and one
    /// recorded night.
    /// </summary>
    private static void Prepare(SaveData d)
    {
        d.CharacterData.RelationLevel = d.CharacterData.NowRelationLevel = 11;
        d.CharacterData.NowVoiceStoryLevel = 7;
        d.ProductData.AddItemUnlockKey(Kind.Function, OptionRules.VoiceRecoKey);
        d.SleepData.SleepReco.RegisterSleepTime(new DateTime(2026, 12, 20, 7, 0, 0), new DateTime(2026, 12, 19, 23, 0, 0), false);
    }

    /// <summary>What each reset changes, read together so a mix of old and new shows.</summary>
    private static (int Now, int Voice, int Nights) State(SaveData d) =>
        (d.CharacterData.NowRelationLevel, d.CharacterData.NowVoiceStoryLevel, d.SleepData.SleepReco.RecordList.Count);

    /// <summary>
    /// Growth and voice ask twice and sleep once, so the number of answers must match the dialogs
    /// of each flow.
    /// </summary>
    private static void Run(OptionRig o, Flow flow)
    {
        switch (flow)
        {
            case Flow.Growth: o.TapRow("KuonInit"); o.Answer("初期化"); o.Answer("初期化"); break;
            case Flow.Voice: o.TapRow("VoiceReset"); o.Answer("リセット"); o.Answer("リセット"); break;
            case Flow.Sleep: o.TapRow("SleepInit"); o.Answer("初期化"); break;
        }
    }

    [Theory]
    [InlineData(Flow.Growth)]
    [InlineData(Flow.Voice)]
    [InlineData(Flow.Sleep)]
    public void A_cut_off_writer_leaves_the_old_or_the_new_state(Flow flow)
    {
        using var data = new TempDataFolder();
        byte[][] old, fresh;
        (int, int, int) before, after;
        using (var o = new OptionRig(Prepare, data: data))
        {
            // The condition is never true, so this only passes time for the launch's own writes to
            // finish before the old copies are read.
            o.Rig.StepUntilWritten(() => false, 0.4);
            old = Copies(o.Rig.SaveDir);
            before = State(o.Saved);
            Run(o, flow);
            Assert.True(o.Rig.StepUntilWritten(() => State(o.Saved) != before), "the reset was not saved");
            // The new state can be readable before the last copy is written, so more time passes
            // before the snapshot.
            o.Rig.StepUntilWritten(() => false, 0.4);
            fresh = Copies(o.Rig.SaveDir);
            after = State(o.Saved);
        }
        for (int cut = 0; cut <= old.Length; cut++)
        {
            var dir = Path.Combine(data.DataRoot, "Data");
            // Cut 0 restores only old copies and cut 3 only new ones; cut 1 gives new, old, old.
            for (int k = 0; k < old.Length; k++) File.WriteAllBytes(Path.Combine(dir, "SaveData" + k), k < cut ? fresh[k] : old[k]);
            var rig = new LaunchRig(data);
            rig.Start();
            Assert.True(rig.StepUntil(() => rig.MainScene != null && LoadSystem.Instance is { IsLoadingUI: false }));
            var loaded = State(SaveSystem.Instance!.SaveData!);
            Assert.True(loaded == before || loaded == after, $"cut {cut}: {loaded} is neither {before} nor {after}");
            rig.Stop();
        }
    }

    private static byte[][] Copies(string dir) =>
        Enumerable.Range(0, 3).Select(k => File.ReadAllBytes(Path.Combine(dir, "SaveData" + k))).ToArray();
}
