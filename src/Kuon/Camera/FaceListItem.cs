using System.Numerics;
using Kuon.Engine.Platform;
using Kuon.Frame.Sound;

namespace Kuon.Camera;

/// <summary>A row of the expression picker; tapping the chosen row again takes the expression off.</summary>
public sealed class FaceListItem : CameraListItem
{
    public CameraModeCharacterFace? cameraModeCharacterFace;
    public SoundSe? unselectedSE;

    protected override List<int>? AlreadySelected => Save?.AlreadySelectedFaceItemIndexList;

    protected override int LastSelected
    {
        get => Save?.LastSelectedFaceIndex ?? -1;
        set { if (Save is { } s) s.LastSelectedFaceIndex = value; }
    }

    protected override void Apply() => cameraModeCharacterFace?.SelectFace(myIndex);

    public override void OnToggleChanged(bool isOn)
    {
        if (isOn)
        {
            if (!IsLocked) Choose();
            else SetBorder(Engine.Core.Color.Clear);
            return;
        }
        if (Save is { } s) s.LastSelectedFaceIndex = -1;
        Kuon.Data.Save.SaveSystem.Instance?.Save();
        cameraModeCharacterFace?.UnselectFace();
        SetBorder(Engine.Core.Color.Clear);
        // the sound only when this row's own tap took it off, not when another row took over
        if (isInitialized && Input.GetPointer && RectTransform is { } rt && Kuon.Engine.UI.RectTransformUtility.ScreenCenter(rt) is { } c
            && Vector2.Distance(Input.PointerPosition, c) < 2 * rt.Rect.Width * (Canvas()?.Scale ?? 1))
            unselectedSE?.Play();
    }

    private Kuon.Engine.UI.Canvas? Canvas() => GameObject.GetComponentInParent<Kuon.Engine.UI.Canvas>();
}
