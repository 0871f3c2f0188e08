using Kuon.Engine.Core;

namespace Kuon.Frame.Device.Desktop;

/// <summary>A desktop asks for no permissions: every one is granted and a request ends at once.</summary>
public sealed class DesktopPermissionCheck
{
    public void Initialize(object? activity) { }

    public int GetPermissionState(int type) => (int)PermissionState.Granted;

    public void RequesetPermission(int type) { }

    public bool IsRequesetPermissionRunning(int type) => false;

    // there is no settings page to open; every permission is already granted
    public void OpenApplicationSettings() => Debug.LogWarning("no permission settings on a desktop: every permission is granted");
}
