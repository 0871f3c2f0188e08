/*
 * Names the permissions that IPermissionChecker can query or request.
 */
namespace Kuon.Frame.Device;

public enum PermissionType
{
    Camera = 0,
    WriteExternalStorage = 1,
    ReadExternalStorage = 2,
    Mic = 3,
}
