using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

public sealed class PermissionCheckSystem : Singleton<PermissionCheckSystem>
{
    private readonly IPermissionChecker? permissionChecker;

    public PermissionCheckSystem() => permissionChecker = new AndroidPermissionChecker();

    public void OpenPermissionSettings() => permissionChecker?.OpenPermissionSettings();

    public PermissionState GetPermissionState(PermissionType type) =>
        permissionChecker?.GetPermissionState(type) ?? PermissionState.Undetermined;

    /// <summary>A timed routine to run and wait for; read the state again when it has ended.</summary>
    public IEnumerator<object?> RequestPermission(PermissionType type) =>
        permissionChecker?.RequestPermission(type) ?? Enumerable.Empty<object?>().GetEnumerator();
}
