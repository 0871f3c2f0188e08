/*
 * Launches the app on three save copies that hold no readable record and follows it to the error
 * dialog and past it. The tests write the copies through LaunchRig before Start, step frames with
 * UntilDialog until a dialog shows, then tap its button or cancel it. UntilDialog also gathers the
 * systems objects met on the way, and their number tells how many loads were tried. The first two
 * tests go on to the tutorial and check what became of the files; the last goes round the loading
 * again.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Header;
using Kuon.Launch;
using State = Kuon.Launch.LaunchScene.LaunchState;

namespace Kuon.Tests.Launch;

/// <summary>Saved data that cannot be read: a silent second try, then the dialog, and a fresh start that keeps the old files.</summary>
public sealed class LaunchLoadErrorTests
{
    /// <summary>
    /// The condition runs before each frame, so a systems object is gathered while it is the
    /// current one, and the set drops repeats. A caller may pass the same set again to count on
    /// over a second dialog.
    /// </summary>
    private static bool UntilDialog(LaunchRig rig, HashSet<GameObject> systems) => rig.StepUntil(() =>
    {
        if (rig.Launch?.Systems is { } s) systems.Add(s);
        return DialogSystem.Instance is { IsShowing: true };
    });

    [Fact]
    public void Two_failed_loads_retry_once_silently_then_offer_a_fresh_start_that_keeps_the_unreadable_copies()
    {
        using var rig = new LaunchRig();
        rig.WriteGarbledSaveData();
        TestSupport.RecordingPluginHost? host = null;
        // The recorder goes in through the prepare step because Start makes a new session first.
        // It wraps the host in place at that moment, before the launch scene is loaded.
        rig.Start(() => Kuon.Engine.Device.Plugins.Host = host = new TestSupport.RecordingPluginHost(Kuon.Engine.Device.Plugins.Host));
        var systems = new HashSet<GameObject>();
        Assert.True(UntilDialog(rig, systems));
        Assert.Equal(2, systems.Count);
        Assert.Empty(host!.CallsTo("ClearReceivedNotification"));
        Assert.False(HeaderSystem.Instance!.GameObject.ActiveSelf); // not over the dialog either // the first systems object was thrown away and made again
        Assert.Equal(State.SystemLoadError, rig.Launch!.State);
        var panel = DialogSystem.Instance!.CurrentDialog!;
        Assert.Equal("セーブデータが破損しています。\nデータを読み込めませんでした。[10]", panel.textsUi[0]!.Value);
        Assert.Equal(["初めから"], panel.Buttons.Take(panel.LastButtonCount).Select(b => b.text!.Value));

        // IsShowing can already be true while the panel is still opening, so some frames pass
        // before the tap.
        rig.Step(20);
        rig.Session.Tap(panel.Buttons[0].GameObject);
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing)); // fresh data: a first launch
        Assert.False(SaveSystem.Instance!.IsLoadError);
        // as after a good load: no header on the launch, no notifications left from before
        Assert.False(HeaderSystem.Instance!.GameObject.ActiveSelf);
        Assert.Single(host.CallsTo("ClearReceivedNotification"));
        for (int k = 0; k < 3; k++) Assert.True(File.Exists(Path.Combine(rig.SaveDir, $"SaveData{k}.bad")), $"copy {k} was not kept");

        rig.Answer(rig.Custom, 0);
        rig.TapTerms(t => t.DialogButtonYes);
        Assert.True(rig.StepUntil(() => rig.Loaded(LaunchScene.TutorialSceneName)));
        // File.Exists comes first because ReadSaveData would throw on a missing file. The agreed
        // terms in the copy show that it is the new record.
        Assert.True(rig.StepUntilWritten(() => File.Exists(Path.Combine(rig.SaveDir, "SaveData0")) && rig.ReadSaveData().IsAgreeUsage));
        for (int k = 0; k < 3; k++) Assert.True(File.Exists(Path.Combine(rig.SaveDir, $"SaveData{k}.bad")));
    }

    [Fact]
    public void Files_of_another_key_are_left_as_they_are_and_the_fresh_start_writes_nothing()
    {
        using var rig = new LaunchRig();
        rig.WriteGarbledSaveData(foreignKey: true);
        // These bytes are read before the start, as the measure for the comparison at the end.
        var before = Enumerable.Range(0, 3).Select(k => File.ReadAllBytes(Path.Combine(rig.SaveDir, "SaveData" + k))).ToArray();
        var told = new List<string>();
        rig.Start(() => SaveReport.PlainWriter = told.Add);
        Assert.True(UntilDialog(rig, new HashSet<GameObject>()));
        // the silent second try does not say it all again: one line for the user
        Assert.Single(told, l => l.Contains("can be deciphered", StringComparison.Ordinal));
        var panel = DialogSystem.Instance!.CurrentDialog!;
        Assert.Equal("セーブデータが破損しています。\nデータを読み込めませんでした。[10]", panel.textsUi[0]!.Value);
        rig.Step(20);
        rig.Session.Tap(panel.Buttons[0].GameObject);
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        rig.Answer(rig.Custom, 0);
        rig.TapTerms(t => t.DialogButtonYes);
        Assert.True(rig.StepUntil(() => rig.Loaded(LaunchScene.TutorialSceneName)));
        // Stopping drains the writer, so a save still on its way would have reached the files
        // before they are compared.
        rig.Stop();
        for (int k = 0; k < 3; k++) Assert.Equal(before[k], File.ReadAllBytes(Path.Combine(rig.SaveDir, "SaveData" + k)));
    }

    [Fact]
    public void A_cancelled_error_dialog_starts_the_loading_over_with_its_silent_retry()
    {
        using var rig = new LaunchRig();
        rig.WriteGarbledSaveData();
        rig.Start();
        var systems = new HashSet<GameObject>();
        Assert.True(UntilDialog(rig, systems));
        DialogSystem.Instance!.Cancel();
        // Without this wait the next UntilDialog would return at once on the dialog that is still
        // closing, and no new load would be counted.
        Assert.True(rig.StepUntil(() => DialogSystem.Instance is { IsShowing: false }, 60));
        Assert.True(UntilDialog(rig, systems));
        // The set is shared by both rounds: two systems objects up to the first dialog and two
        // more up to the second make four.
        Assert.Equal(4, systems.Count);
        Assert.True(SaveSystem.Instance!.IsLoadError);
    }
}
