/*
 * Checks what AppSystem does at startup and how NetworkConnectManager keeps to one instance. The
 * order of InitializeSystem is observed through Probe, a skin component that notes which services
 * exist at the moment the skin refreshes it. The other tests look at the log switch and at a
 * duplicate manager.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Frame.Analytics;
using Kuon.Frame.Device;
using Kuon.Frame.Header;
using Kuon.Frame.Screen;
using Kuon.Frame.Skins;
using Kuon.Frame.Startup;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Startup;

public class AppSystemTests
{
    // records which plain services existed when the skin refreshed it
    private sealed class Probe : SkinComponent
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// The refresh comes from the skin system, so each entry is a snapshot of the services at
        /// that moment and the number of entries is the number of refreshes.
        /// </summary>
        public override void Refresh() =>
            seen.Add($"{AndroidSystem.Exists} {AnalyticsSystem.Exists} {DeviceSystem.Exists} {VibrateSystem.Exists}");
    }

    [Fact]
    public void Initialize_system_makes_the_plain_services_first_then_applies_the_saved_skin()
    {
        using var rig = new SystemsRig();
        var host = new RecordingPluginHost();
        // The host must be in place before InitializeSystem, or the creation of the vibration
        // plugin would not be recorded.
        Plugins.Host = host;
        var skins = SkinSystem.Instance;
        Assert.Equal(20000, skins.NowId);
        var bar = HeaderSystem.Instance!.headerSize!.GameObject.GetComponent<Kuon.Engine.UI.Image>()!;
        var before = bar.Color;
        // as a completed transfer leaves it: another skin in the saved data
        SaveSystem.Instance!.SaveData!.UserData.SkinId = 20020;
        // Precondition: were a service already there, the Probe could not show that
        // InitializeSystem makes it first.
        Assert.False(AnalyticsSystem.Exists || DeviceSystem.Exists || VibrateSystem.Exists);

        var probe = new GameObject("Probe").AddComponent<Probe>();
        // Drops anything noted while the component was being added, so that the list holds the
        // refreshes of InitializeSystem alone.
        probe.seen.Clear();
        AppSystem.InitializeSystem();
        Assert.Equal(["True True True True"], probe.seen); // the skin comes last, once

        Assert.True(AndroidSystem.Exists && AnalyticsSystem.Exists && DeviceSystem.Exists && VibrateSystem.Exists);
        Assert.Contains(host.Calls, c => c.Kind == PluginCallKind.Create && c.ClassName == AndroidVibrater.ClassName);
        Assert.Equal(20020, skins.NowId);
        Assert.Same(skins, SkinSystem.Instance);
        Assert.NotEqual(before, bar.Color);
        Assert.Equal(skins.GetColor(Kuon.Data.Master.SkinInfo.Types.Color.Color_bar), bar.Color);
    }

    [Fact]
    public void Pre_initialize_switches_the_engine_log_off()
    {
        // Debug.Enabled is static and shared with other tests, so its value is put back even when
        // the assertion fails.
        var was = Debug.Enabled;
        try
        {
            Debug.Enabled = true;
            AppSystem.PreInitialize();
            // Setting KUON_LOG to 1 keeps the log on, so the expected value is taken from the
            // environment.
            Assert.Equal(Environment.GetEnvironmentVariable("KUON_LOG") == "1", Debug.Enabled);
        }
        finally { Debug.Enabled = was; }
    }

    [Fact]
    public void A_second_network_manager_destroys_its_own_object_and_no_update_is_ever_asked_for()
    {
        using var rig = new SystemsRig();
        var first = NetworkConnectManager.Instance!;
        Assert.False(first.AppUpdate);
        var copy = new GameObject("Copy").AddComponent<NetworkConnectManager>();
        // The duplicate is removed during a step, not while it is being added, and its whole
        // object goes with it.
        rig.Session.Step();
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(first, NetworkConnectManager.Instance);
        Assert.False(first.GameObject.IsDestroyed);
    }
}
