using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;

namespace Kuon.Alarm;

/// <summary>The scheduler's own alarm dialog: one text and "OK", above every other dialog; the back key presses its button.</summary>
public sealed class AlarmDialog : DialogUI
{
    public const int SortingOrder = 600;

    public override void CheckBack()
    {
        if (!IsShowing) return;
        if (!InputSystem.GetEscapeDownFromAlarm()) return;
        PressLastButtonIfTopmost();
    }

    public static AlarmDialog Build(Transform parent)
    {
        var canvas = DialogPanels.BuildCanvas(parent, "AlarmDialog", SortingOrder);
        return DialogPanels.BuildPanel<AlarmDialog>(canvas.Transform, "Alarm", [DialogPanels.SlotKind.Message]);
    }
}
