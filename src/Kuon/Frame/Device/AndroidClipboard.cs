/*
 * Hands text unchanged to the SetText method of a plug-in object made at construction.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidClipboard : AndroidAdapter, IClipboard
{
    public const string ClassName = "jp.tovarindo.velmoruo.clipboard.Clipboard";

    public AndroidClipboard() => InitializeWithActivity(ClassName);

    public void SetText(string text) => CallMethod("SetText", text);
}
