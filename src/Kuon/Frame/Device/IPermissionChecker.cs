namespace Kuon.Frame.Device;

public interface IPermissionChecker
{
    void OpenPermissionSettings();
    PermissionState GetPermissionState(PermissionType type);
    /// <summary>A timed routine that ends when the request has been answered.</summary>
    IEnumerator<object?> RequestPermission(PermissionType type);
}
