using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Ray = Kuon.Engine.Model.Ray;

namespace Kuon.Home;

/// <summary>
/// A touch area shaped like the model's drawables whose names contain <see cref="targetIncludeStr"/>: it draws
/// nothing and takes a touch only where the model's hit test says so. Its object's name is the body part touched.
/// </summary>
public sealed class ModelLaycaster : Graphic, ICanvasRaycastFilter
{
    public WqModelRaycaster? raycaster;
    public string targetIncludeStr = "";

    public override void Populate(DrawContext ctx) { }

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (raycaster == null || raycaster.IsDestroyed)
        {
            Debug.LogWarning("ModelLaycasterに正しい設定がされていません。");
            return false;
        }
        var canvas = Canvas;
        var p = canvas == null ? screenPoint : canvas.FromScreen(screenPoint);
        return raycaster.Raycast(Ray.Through(p), targetIncludeStr, float.PositiveInfinity);
    }
}
