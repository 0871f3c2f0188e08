/*
 * Tests the shell around the developer pages: turning pages, the log view of the administration
 * tool, its debug dialog and the queue behind UIThreadDispatcher. Each test builds a DeveloperRig
 * of its own, works on the scene objects directly and reads their public state. Where log lines or
 * queued actions take effect on a later frame, the test steps the session before it asserts.
 */
using Kuon.Developer;
using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Tests.Developer;

public class DeveloperFrameTests
{
    [Fact]
    public void The_scene_starts_on_the_administration_tool_and_next_page_goes_round_the_ring()
    {
        using var rig = new DeveloperRig();
        Assert.Same(rig.Admin, rig.Scene.currentPage);
        Assert.Equal("管理ツール", rig.Scene.pageTitle!.Value);
        var titles = new List<string>();
        // Three presses visit the backup page, the developer tool and then the start page again.
        // GetComponentsInChildren(false) finds active objects only, so Single proves that the page
        // left behind was switched off.
        for (int i = 0; i < 3; i++)
        {
            rig.Scene.nextPageButton!.OnClick.Invoke();
            titles.Add(rig.Scene.pageTitle.Value);
            Assert.Single(rig.Scene.GameObject.GetComponentsInChildren<DevPageBase>(false));
        }
        Assert.Equal(["バックアップツール", "開発ツール", "管理ツール"], titles);
        Assert.Same(rig.Admin, rig.Scene.currentPage);
        // a type with no page keeps the page shown
        rig.Scene.ChangePage(typeof(string));
        Assert.Same(rig.Admin, rig.Scene.currentPage);
    }

    [Fact]
    public void The_log_view_keeps_the_newest_100_transfer_messages_and_nothing_untagged()
    {
        using var rig = new DeveloperRig();
        var page = rig.Admin;
        int before = page.HandoverLogEntries.Count;
        // This logs line0 to line100, one more than the view holds. Entries from before the loop
        // and line0 are pushed out, so line1 is the oldest left.
        for (int i = 0; i < 101; i++) HandoverLog.Log("line" + i);
        Debug.Log("[Other] not for the view");
        Debug.Log("untagged");
        rig.Transfer.Session.Step(2);
        Assert.Equal(100, page.HandoverLogEntries.Count);
        Assert.Equal("[i]line100\n", page.HandoverLogEntries.Last());
        Assert.Equal("[i]line1\n", page.HandoverLogEntries.First());
        Assert.DoesNotContain(page.HandoverLogEntries, e => e.Contains("untagged") || e.Contains("[Other]"));
        Assert.True(before <= 100);
    }

    [Theory]
    [InlineData(LogLevel.Warning, "<color=#ffff00ff>[w]注意\nat Stack</color>")]
    [InlineData(LogLevel.Error, "<color=#ff0000ff>[e]注意\nat Stack</color>")]
    [InlineData(LogLevel.Exception, "<color=#ff00ffff>[ex]注意\nat Stack</color>")]
    [InlineData(LogLevel.Info, "[i]注意\n")]
    public void A_log_entry_has_the_colour_prefix_and_stack_of_its_kind(LogLevel kind, string entry)
    {
        using var rig = new DeveloperRig();
        var page = rig.Admin;
        // The callback is called directly so that the stack text is fixed. The tag is cut from the
        // entry, and Info drops the stack and the colour.
        page.LogCallback("[Handover] 注意", "at Stack", kind);
        Assert.Equal(entry, page.HandoverLogEntries.Last());
    }

    [Fact]
    public void A_warning_from_a_worker_thread_reaches_the_view_with_a_stack_on_the_main_thread()
    {
        using var rig = new DeveloperRig();
        var t = new Thread(() => HandoverLog.LogWarning("worker"));
        t.Start();
        // The join makes sure the warning has been logged before the frames that bring it to the
        // view are stepped.
        t.Join();
        rig.Transfer.Session.Step(2);
        var entry = rig.Admin.HandoverLogEntries.Last(e => e.Contains("worker"));
        Assert.StartsWith("<color=#ffff00ff>[w]worker\n", entry);
        Assert.EndsWith("</color>", entry);
        // The stack is real and its text varies, so the test only checks that something stands
        // between the message and the closing tag.
        Assert.True(entry.Length > "<color=#ffff00ff>[w]worker\n</color>".Length);
    }

    [Fact]
    public void The_log_toggle_shows_the_entries_and_OK_closes_and_turns_it_off()
    {
        using var rig = new DeveloperRig();
        var page = rig.Admin;
        HandoverLog.Log("見える行");
        page.showLogToggle!.IsOn = true;
        var dialog = rig.Dialog<DevPage_AdminTool>();
        Assert.True(dialog.IsShowing);
        Assert.Contains("[i]見える行\n", dialog.Description);
        Assert.Equal(["OK"], dialog.ShownButtons);
        dialog.Press(0);
        Assert.False(dialog.IsShowing);
        Assert.False(page.showLogToggle.IsOn);
    }

    [Fact]
    public void UpdateButtonText_relabels_without_touching_the_actions_and_hides_the_rest()
    {
        using var rig = new DeveloperRig();
        var dialog = rig.Dialog<DevPage_AdminTool>();
        var pressed = new List<int>();
        dialog.ShowDialog("本文", ["a", "b", "c"], pressed.Add);
        // Two labels for three buttons: the third is hidden, while presses still reach the action
        // given to ShowDialog with their index.
        dialog.UpdateButtonText(["x", "y"]);
        Assert.Equal(["x", "y"], dialog.ShownButtons);
        dialog.Press(0);
        dialog.Press(1);
        Assert.Equal([0, 1], pressed);
        // UpdateButtons replaces the action as well. Button 1 is now hidden, so pressing it adds
        // nothing, and button 0 adds 10 + 0.
        dialog.UpdateButtons(["only"], i => pressed.Add(10 + i));
        dialog.Press(1);
        dialog.Press(0);
        Assert.Equal([0, 1, 10], pressed);
    }

    [Fact]
    public void An_action_queued_while_the_queue_drains_runs_in_the_same_frame()
    {
        using var rig = new DeveloperRig();
        var dispatcher = UIThreadDispatcher.Instance!;
        var ran = new List<string>();
        dispatcher.AddAction(() =>
        {
            ran.Add("first");
            // The join inside the running action puts the second action into the queue before the
            // first returns. If AddAction had to wait for the drain, this would hang. The single
            // step below proves that both ran in one frame.
            var worker = new Thread(() => dispatcher.AddAction(() => ran.Add("second")));
            worker.Start();
            worker.Join();
        });
        rig.Transfer.Session.Step(1);
        Assert.Equal(["first", "second"], ran);
    }
}
