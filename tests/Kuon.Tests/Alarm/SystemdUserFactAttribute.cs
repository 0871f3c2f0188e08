using Kuon.Alarm.Desktop;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Alarm;

/// <summary>A test that needs a running systemd user manager; reported as skipped where none runs (as in most containers).</summary>
public sealed class SystemdUserFactAttribute : FactAttribute
{
    public SystemdUserFactAttribute()
    {
        if (!SystemdAlarmTimers.UserManagerRuns(DesktopEnvironment.FromProcess()))
            Skip = "no systemd user manager runs for this user (systemctl --user is offline): the live timer test needs one";
    }
}
