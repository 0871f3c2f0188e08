/*
 * Checks what the device facades ask of their plug-ins, using a BridgeRig whose host records each
 * call and can be given answers. A test makes the facade or component, often clears the calls its
 * creation recorded, acts, and then counts what reached the host. The vibration tests also swap in
 * their own save data through Options, because the facade reads its option from there. The last
 * tests cover the opposite direction, where a native message comes in by name and runs a callback
 * registered with NativeMessageReciever.
 */
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Frame.Device;
using Kuon.Frame.Scenes;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Device;

public class FacadeServiceTests
{
    /// <summary>
    /// A line break goes between a non-empty text and the first tag, even if the text already ends
    /// in one: "A\n" with two tags gives a blank line before them. Without text, the first tag
    /// starts the result.
    /// </summary>
    [Theory]
    [InlineData("A", "x|y", "A\nx\ny")]
    [InlineData("", "x", "x")]
    [InlineData(null, "x|y", "x\ny")]
    [InlineData("A", "", "A")]
    [InlineData("A", null, "A")]
    [InlineData("A\n", "#私のクオン|#眠活", "A\n\n#私のクオン\n#眠活")]
    public void Hash_tags_follow_the_text_one_a_line(string? text, string? tags, string expected)
    {
        // An attribute cannot hold a list, so the tags come joined by a bar. The empty string
        // needs its own case, because Split would turn it into a list with one empty tag instead
        // of an empty list.
        var list = tags == null ? null : tags.Length == 0 ? new List<string>() : tags.Split('|').ToList();
        Assert.Equal(expected, SNSSystem.CombineHashTags(text, list));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_share_reports_the_plug_in_result_to_the_callback_once(bool shared)
    {
        using var rig = new BridgeRig(h => h.Answer("Share", shared));
        var sns = rig.Component<SNSSystem>();
        var results = new List<bool>();
        sns.Share("見て", ["#私のクオン"], "/tmp/s.jpg", r => results.Add(r));
        // The second callback stores the opposite value, so with true the list must read true,
        // false. Swapped callbacks would change the order, and one that ran twice would make the
        // list longer.
        sns.Share("また", null, "/tmp/t.jpg", r => results.Add(!r));
        Assert.Equal([shared, !shared], results);
        Assert.Equal(2, rig.Host.CallsTo("Share").Count);
    }

    [Fact]
    public void A_share_without_a_platform_reports_false_at_once()
    {
        using var rig = new BridgeRig();
        // This first component becomes the service, which is what makes the next one a mere copy.
        rig.Component<SNSSystem>();
        // a second copy is not the service and holds no platform
        var copy = rig.Component<SNSSystem>();
        // Drops the calls recorded while the components were made, so that the empty check below
        // covers the share alone.
        rig.Host.Clear();
        bool? result = null;
        copy.Share("x", null, "/tmp/s.jpg", r => result = r);
        Assert.False(result);
        Assert.Empty(rig.Host.Calls);
    }

    [Fact]
    public void A_second_copy_of_a_component_service_makes_no_plug_in_object()
    {
        using var rig = new BridgeRig();
        _ = rig.Activity;
        rig.Component<NotificationSystem>();
        rig.Component<NotificationSystem>();
        // The one Create call belongs to the first component; the second must see that the service
        // exists and leave the host alone.
        Assert.Single(rig.Host.Calls, c => c.Kind == PluginCallKind.Create);
    }

    /// <summary>
    /// Puts one SaveData object behind the static CurrentSaveData delegate. Each read returns that
    /// same object, so a test can change an option on the returned data and the facade sees it.
    /// </summary>
    private static SaveData Options(bool vibration, bool haptics)
    {
        var data = new SaveData();
        data.OptionData.Vibration = vibration;
        data.OptionData.HapticsVibration = haptics;
        RecordServices.CurrentSaveData = () => data;
        return data;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_short_vibration_asks_for_one_vibration_of_100_only_with_its_option(bool option, int expected)
    {
        using var rig = new BridgeRig();
        // Haptics stay on in both cases, so the vibration option alone decides between one call
        // and none.
        Options(option, true);
        var vibrate = VibrateSystem.Instance;
        rig.Host.Clear();
        vibrate.Vibrate(VibrateSystem.Type.Short);
        Assert.Equal(expected, rig.Host.CallsTo("Vibrate").Count);
        if (expected == 1) Assert.Equal([100], rig.Host.CallsTo("Vibrate")[0].Args);
    }

    [Fact]
    public void The_vibration_option_is_read_at_each_call()
    {
        using var rig = new BridgeRig();
        var data = Options(true, true);
        var vibrate = VibrateSystem.Instance;
        vibrate.Vibrate(VibrateSystem.Type.Short);
        // Changes the save data after the facade exists and has already vibrated once. A facade
        // that kept the option from its creation would make a second call.
        data.OptionData.Vibration = false;
        vibrate.Vibrate(VibrateSystem.Type.Short);
        Assert.Single(rig.Host.CallsTo("Vibrate"));
    }

    [Fact]
    public void Haptics_are_not_supported_so_a_pattern_calls_nothing()
    {
        using var rig = new BridgeRig();
        // Both options are on, so the silence comes from the missing haptics support and not from
        // the user's settings.
        Options(true, true);
        var vibrate = VibrateSystem.Instance;
        rig.Host.Clear();
        Assert.False(vibrate.IsHapticsSupported);
        foreach (var t in Enum.GetValues<VibrateSystem.HapticsType>()) vibrate.VibrateAsHaptics(t);
        vibrate.StopHapticsEngine();
        Assert.Empty(rig.Host.Calls);
        Assert.DoesNotContain(rig.Log.All, l => l.StartsWith("JavaObject", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_registered_twice_keeps_the_first_callback_and_runs_it_once()
    {
        using var rig = new BridgeRig();
        var receiver = rig.Component<NativeMessageReciever>();
        var ran = new List<string>();
        receiver.WaitMessage("done", () => ran.Add("first"));
        receiver.WaitMessage("done", () => ran.Add("second"));
        receiver.RecieveMessage("done");
        // The first message runs the callback and removes it, so this one finds nothing to run. It
        // is still logged, which gives two log lines for one run.
        receiver.RecieveMessage("done");
        Assert.Equal(["first"], ran);
        Assert.Equal(2, rig.Log.Count("ネイティブメッセージ受信:done"));
    }

    [Fact]
    public void An_empty_registration_is_only_removed_and_an_unregistered_message_only_logged()
    {
        using var rig = new BridgeRig();
        var receiver = rig.Component<NativeMessageReciever>();
        // A null callback still takes the name. If receiving did not remove it, the registration
        // below would be ignored, since the first one under a name wins, and later would stay 0.
        receiver.WaitMessage("quiet", null);
        receiver.RecieveMessage("quiet");
        int later = 0;
        receiver.WaitMessage("quiet", () => later++);
        receiver.RecieveMessage("other");
        receiver.RecieveMessage("quiet");
        Assert.Equal(1, later);
        Assert.Equal(1, rig.Log.Count("ネイティブメッセージ受信:other"));
    }

    [Fact]
    public void A_plug_in_message_reaches_the_receiver_on_the_systems_object_at_the_next_frame()
    {
        // Declared before the rig so that it is disposed after it, as using variables are released
        // in reverse order.
        using var data = new TempDataFolder();
        using var rig = new BridgeRig();
        SystemObject.Register();
        var system = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(system);
        int got = 0;
        NativeMessageReciever.Instance!.WaitMessage("ready", () => got++);
        // The message is addressed by object and method name and is only queued here. The count
        // stays 0 until Step runs a frame, so the callback never runs inside the sender's call.
        Plugins.SendMessage(NativeMessageReciever.ObjectName, NativeMessageReciever.MethodName, "ready");
        Assert.Equal(0, got);
        rig.Session.Step();
        Assert.Equal(1, got);
        // Instantiating the systems prefab also brings up these two component services, with no
        // separate step to add them.
        Assert.NotNull(NotificationSystem.Instance);
        Assert.NotNull(SNSSystem.Instance);
    }
}
