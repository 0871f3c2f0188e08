namespace Kuon.Frame.Dialogs;

/// <summary>The screenshot panel of the layout with the share button; it behaves as the plain one.</summary>
public sealed class DialogUIScreenShotSNS : DialogUIScreenShot
{
}
