using Kuon.Engine.Core;

using Kuon.Engine.Device;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// The machine's batteries as the kernel reports them in the power-supply folder. Without a battery
/// (a desktop computer) status and level read as unknown (-1).
/// </summary>
public sealed class DesktopBattery
{
    public const int Unknown = -1;
    public const int Charging = 1;
    public const int NotCharging = 0;

    private readonly string root = DesktopEnvironment.Current.PowerSupplyRoot;

    public void Initialize(object? activity) { }

    /// <summary>1 while the machine is on external power and charging or full, 0 on battery, -1 without a battery.</summary>
    public int BatteryState()
    {
        var batteries = Supplies("Battery");
        if (batteries.Count == 0) return Unknown;
        bool mainsOnline = Supplies("Mains").Concat(Supplies("USB")).Any(s => ReadInt(s, "online") == 1);
        foreach (var b in batteries)
        {
            var status = ReadText(b, "status");
            if (status == "Charging") return Charging;
            if ((status == "Full" || status == "Not charging") && mainsOnline) return Charging;
        }
        return NotCharging;
    }

    /// <summary>The charge in percent over all batteries; -1 without a battery.</summary>
    public int BatteryLevel()
    {
        var batteries = Supplies("Battery");
        if (batteries.Count == 0) return Unknown;
        long now = 0, full = 0;
        bool energy = true;
        foreach (var b in batteries)
        {
            long? n = ReadLong(b, "energy_now") ?? ReadLong(b, "charge_now");
            long? f = ReadLong(b, "energy_full") ?? ReadLong(b, "charge_full");
            if (n == null || f == null || f <= 0) { energy = false; break; }
            now += n.Value;
            full += f.Value;
        }
        if (energy && full > 0) return (int)Math.Clamp(Math.Round(100.0 * now / full, MidpointRounding.AwayFromZero), 0, 100);
        var capacities = batteries.Select(b => ReadInt(b, "capacity")).Where(c => c != null).Select(c => c!.Value).ToList();
        if (capacities.Count == 0) return Unknown;
        return Math.Clamp((int)Math.Round(capacities.Average(), MidpointRounding.AwayFromZero), 0, 100);
    }

    public void EnableDisplaySleep(bool flg) => Debug.Log($"display sleep {(flg ? "allowed" : "held off")}: left to the desktop");

    [PluginMethod("Finalize")]
    public void Release() { }

    // system batteries only: a mouse or headset reports its own battery with the scope "Device"
    private List<string> Supplies(string type)
    {
        var found = new List<string>();
        try
        {
            if (!Directory.Exists(root)) return found;
            foreach (var dir in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
            {
                if (ReadText(dir, "type") != type) continue;
                if (ReadText(dir, "scope") == "Device") continue;
                found.Add(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return found;
    }

    private static string? ReadText(string dir, string name)
    {
        try
        {
            var file = Path.Combine(dir, name);
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static long? ReadLong(string dir, string name) => long.TryParse(ReadText(dir, name), out var v) ? v : null;
    private static int? ReadInt(string dir, string name) => int.TryParse(ReadText(dir, name), out var v) ? v : null;
}
