/*
 * Checks messages that plug-ins send to game objects by object name, method name and text.
 * SendMessage may be called from a worker thread and only queues; the next frame's Step delivers
 * on the main thread. Deliver hands over at once and returns whether a receiver took the message.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Device;

public class PluginMessageTests
{
    public sealed class Receiver : Component
    {
        public readonly List<(string Text, bool OnMain)> Got = new();
        /// <summary>
        /// Notes the thread at the moment of the call, so the test can tell where delivery
        /// happened.
        /// </summary>
        public void Take(string text) => Got.Add((text, MainThread.IsMainThread));
    }

    [Fact]
    public void A_message_sent_from_a_worker_reaches_the_named_object_on_the_main_thread_at_the_next_frame()
    {
        using var s = new HeadlessSession();
        var go = new GameObject("Kept");
        var receiver = go.AddComponent<Receiver>();
        EngineObject.DontDestroyOnLoad(go);
        var other = new GameObject("Other").AddComponent<Receiver>();
        var worker = new Thread(() => Plugins.SendMessage("Kept", "Take", "hello"));
        worker.Start();
        worker.Join();
        // Join guarantees that the send has finished, so an empty list means the message is
        // waiting for the frame and not that it is late.
        Assert.Empty(receiver.Got);
        s.Step();
        Assert.Equal([("hello", true)], receiver.Got);
        Assert.Empty(other.Got);
    }

    [Fact]
    public void A_message_nobody_takes_is_logged()
    {
        using var s = new HeadlessSession();
        using var log = new LogLines();
        new GameObject("Kept").AddComponent<Receiver>();
        new GameObject("Off").AddComponent<Receiver>().GameObject.SetActive(false);
        Assert.False(Plugins.Deliver("Kept", "Missing", "x"));
        // The method exists here, but an inactive object does not receive messages.
        Assert.False(Plugins.Deliver("Off", "Take", "x"));
        Assert.True(log.Any("message Missing to Kept found no receiver"));
    }
}
