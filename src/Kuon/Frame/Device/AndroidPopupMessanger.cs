/*
 * Forwards a title and a message to the plug-in object made in the constructor, with no answer
 * back.
 */
namespace Kuon.Frame.Device;

public sealed class AndroidPopupMessanger : AndroidAdapter, IPopupMessanger
{
    public const string ClassName = "jp.tovarindo.velmoruo.popupmessage.PopupMessage";

    public AndroidPopupMessanger() => InitializeWithActivity(ClassName);

    public void PopupMessage(string title, string message) => CallMethod("PopupMessage", title, message);
}
