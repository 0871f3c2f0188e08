/*
 * Queries permission states and runs permission requests through the plug-in object made in the
 * constructor.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidPermissionChecker : AndroidAdapter, IPermissionChecker
{
    public const string ClassName = "jp.tovarindo.velmoruo.permissioncheck.PermissionCheck";

    public AndroidPermissionChecker() => InitializeWithActivity(ClassName);

    public void OpenPermissionSettings() => CallMethod("OpenApplicationSettings");

    public PermissionState GetPermissionState(PermissionType type) => (PermissionState)CallMethod<int>("GetPermissionState", (int)type);

    /// <summary>
    /// Nothing happens until the iterator is stepped. It ends once the request stops running,
    /// whatever the answer, so read GetPermissionState again afterwards.
    /// </summary>
    public IEnumerator<object?> RequestPermission(PermissionType type)
    {
        if (GetPermissionState(type) == PermissionState.Granted) yield break;
        CallMethod("RequesetPermission", (int)type);
        while (CallMethod<bool>("IsRequesetPermissionRunning", (int)type)) yield return null;
    }
}
