/*
 * Lays out power-supply folders in a DesktopRig and checks the status and level that the desktop
 * battery reads from them. Each supply string becomes a folder with one file per key, written
 * before BatterySystem.Instance is read.
 */
using Kuon.Frame.Device;

namespace Kuon.Tests.Frame.Device;

public class DesktopBatteryTests
{
    // each supply: "name:type:key=value,key=value"
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(-1, -1, "AC:Mains:online=1")]
    [InlineData(0, 57, "BAT0:Battery:status=Discharging,capacity=57", "AC:Mains:online=0")]
    [InlineData(1, 80, "BAT0:Battery:status=Charging,capacity=80")]
    [InlineData(1, 100, "BAT0:Battery:status=Full,capacity=100", "AC:Mains:online=1")]
    [InlineData(0, 100, "BAT0:Battery:status=Full,capacity=100", "AC:Mains:online=0")]
    [InlineData(1, 79, "BAT0:Battery:status=Not charging,capacity=79", "ADP1:Mains:online=1")]
    [InlineData(0, 40, "BAT0:Battery:status=Unknown,capacity=40")]
    [InlineData(1, 25, "BAT0:Battery:status=Discharging,energy_now=10000,energy_full=50000", "BAT1:Battery:status=Charging,energy_now=5000,energy_full=10000")]
    [InlineData(0, 63, "BAT0:Battery:status=Discharging,capacity=50", "BAT1:Battery:status=Discharging,capacity=75")]
    [InlineData(-1, -1, "hidpp_battery_0:Battery:status=Discharging,capacity=30,scope=Device")]
    [InlineData(0, 90, "BAT0:Battery:status=Discharging,capacity=90", "hidpp_battery_0:Battery:status=Charging,capacity=10,scope=Device")]
    [InlineData(0, 100, "BAT0:Battery:status=Discharging,capacity=140")]
    [InlineData(0, -1, "BAT0:Battery:status=Discharging,capacity=garbled")]
    public void Status_and_level_come_from_the_power_supply_folder(int status, int level, params string[] supplies)
    {
        using var rig = new DesktopRig();
        foreach (var s in supplies)
        {
            // The folder name, the type, and the rest as key=value pairs.
            var parts = s.Split(':', 3);
            var dir = Path.Combine(rig.PowerSupply, parts[0]);
            Directory.CreateDirectory(dir);
            // The files end in a line break, so the reader has to cope with one after the value.
            File.WriteAllText(Path.Combine(dir, "type"), parts[1] + "\n");
            foreach (var kv in parts[2].Split(','))
            {
                var pair = kv.Split('=', 2);
                File.WriteAllText(Path.Combine(dir, pair[0]), pair[1] + "\n");
            }
        }
        var battery = BatterySystem.Instance.Battery!;
        // Two batteries are pooled: by energy, 15000 of 60000 gives 25; by capacity, 50 and 75
        // average 62.5, expected as 63. One charging battery makes the status 1. A full one gives
        // 1 with the mains online and 0 without. A supply with scope=Device is left out, 140 is
        // held to 100, and an unreadable capacity gives -1.
        Assert.Equal((status, level), (battery.GetBatteryStatus(), battery.GetBatteryLevel()));
    }

    [Fact]
    public void A_missing_power_supply_folder_reads_as_unknown()
    {
        using var rig = new DesktopRig(env: r => r.Plain() with { PowerSupplyRoot = Path.Combine(r.Root, "nowhere") });
        var battery = BatterySystem.Instance.Battery!;
        Assert.Equal((-1, -1), (battery.GetBatteryStatus(), battery.GetBatteryLevel()));
        battery.EnableDisplaySleep(true);
        ((IDisposable)battery).Dispose();
        // Having no such folder is an ordinary reading and not an error, so none of the calls
        // above may log a "not found" line.
        Assert.DoesNotContain(rig.Log.All, l => l.Contains("not found", StringComparison.Ordinal));
    }
}
