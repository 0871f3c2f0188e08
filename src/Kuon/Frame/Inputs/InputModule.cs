using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Inputs;

/// <summary>
/// The app's touch module: with multi-touch off only the first finger reaches the interface; a further
/// finger counts only on objects marked to accept it (the object under it when it went down this frame,
/// else the object it went down on).
/// </summary>
public sealed class InputModule : PointerInputModule
{
    public bool guiMultiTouch;
    public readonly HashSet<GameObject> duplicateObj = new();

    protected override bool ShouldProcess(int index, int count, PointerEventData data, bool pressedThisFrame)
    {
        if (guiMultiTouch || index == 0) return true;
        var obj = pressedThisFrame ? data.PointerCurrentRaycast.GameObject : data.RawPointerPress;
        return obj != null && duplicateObj.Contains(obj);
    }
}
