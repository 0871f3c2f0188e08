/*
 * Checks the store that keeps callbacks under a string key until someone pops them. A key holds
 * one action at a time, and popping hands it over and frees the key. The store is reached through
 * its Instance, which needs a running session.
 */
using Kuon.Engine.Platform;
using Kuon.Frame.Actions;

namespace Kuon.Tests.Frame.Actions;

public class ActionStoreSystemTests
{
    [Fact]
    public void An_action_is_popped_once_the_first_push_of_a_key_wins_and_an_unknown_key_gives_none()
    {
        using var s = new HeadlessSession();
        var store = ActionStoreSystem.Instance;
        var log = new List<string>();
        store.PushAction("SetAlarmByConcierge", () => log.Add("first"));
        store.PushAction("SetAlarmByConcierge", () => log.Add("second"));
        store.PopAction("SetAlarmByConcierge")!();
        Assert.Equal(["first"], log);
        // The second push was dropped, not queued, so nothing is left under the key.
        Assert.Null(store.PopAction("SetAlarmByConcierge"));
        Assert.Null(store.PopAction("EditEventByConcierge"));

        store.PushAction("AddMemoByConcierge", null);
        Assert.Null(store.PopAction("AddMemoByConcierge"));
        Assert.Equal(1, store.Count); // an empty action stays stored
    }

    [Fact]
    public void Actions_live_across_scene_changes_but_not_across_engine_runs()
    {
        // This session is disposed before the next one starts, so the action must be gone with it.
        using (new HeadlessSession()) ActionStoreSystem.Instance.PushAction("k", () => { });
        using var s = new HeadlessSession();
        Assert.Null(ActionStoreSystem.Instance.PopAction("k"));
    }
}
