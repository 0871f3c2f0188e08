using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Camera;

/// <summary>Keeps the beauty slider a little above whichever picker is raised, and never below its place at start.</summary>
public sealed class BeautyBar : Component
{
    public const float OffsetY = 30;

    public PoseList? poseList;
    public FaceList? faceList;
    public float initialY;
    private bool placed;

    protected internal override void Start()
    {
        initialY = RectTransform?.AnchoredPosition.Y ?? 0;
        placed = true;
    }

    protected internal override void LateUpdate()
    {
        if (!placed || RectTransform is not { } rt) return;
        float raised = MathF.Max(poseList?.Raised ?? 0, faceList?.Raised ?? 0);
        float y = raised > 0 ? initialY + raised + OffsetY : initialY;
        if (rt.AnchoredPosition.Y != y) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, MathF.Max(y, initialY));
    }
}
