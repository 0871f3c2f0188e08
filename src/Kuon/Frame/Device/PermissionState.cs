/*
 * Answers to a permission query; PermissionCheckSystem falls back to Undetermined without a
 * checker.
 */
namespace Kuon.Frame.Device;

public enum PermissionState
{
    Error = -1,
    Undetermined = 0,
    Granted = 1,
    Denied = 2,
}
