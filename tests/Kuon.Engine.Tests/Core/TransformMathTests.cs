/*
 * Checks transform arithmetic by setting values on small object trees and comparing the results
 * with positions worked out by hand. The first tests cover plain 3D transforms: mapping through a
 * parent and back, reparenting, and Euler angles. The later ones cover UI rectangles, whose local
 * position is derived from anchors, pivot and size. Each test opens a HeadlessSession before it
 * creates objects.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Core;

public class TransformMathTests
{
    /// <summary>
    /// The tolerance bounds the straight-line distance, so errors on all axes count together. A NaN
    /// component fails too, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_is_placed_through_its_parents_scale_rotation_and_position()
    {
        using var s = new HeadlessSession();
        var parent = new GameObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // scaled to 2, turned a quarter counter-clockwise (y up), moved by 10
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(child.Transform.Position, parent.Transform.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // Writing the world position undoes the parent in reverse order: (10, 4) less 10 in x is
        // (0, 4), turned back a quarter is (4, 0), and divided by the scale 2 is (2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reparenting_keeps_the_local_or_the_world_position(bool worldStays)
    {
        using var s = new HeadlessSession();
        var a = new GameObject("A");
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        var b = new GameObject("B");
        b.Transform.LocalPosition = new Vector3(-3, 1, 0);
        var c = new GameObject("C", a.Transform);
        c.Transform.LocalPosition = new Vector3(1, 1, 0);
        c.Transform.SetParent(b.Transform, worldStays);
        // The world position (5, 5) + (1, 1) = (6, 6) must survive the move, which makes the local
        // one (9, 5) under B. Otherwise (1, 1) is kept and the object lands at (-2, 2).
        if (worldStays) Near(new Vector3(6, 6, 0), c.Transform.Position);
        else Near(new Vector3(1, 1, 0), c.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-135f)]
    [InlineData(179f)]
    public void A_rotation_about_z_survives_the_trip_through_a_quaternion(float z)
    {
        using var s = new HeadlessSession();
        var go = new GameObject("R");
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180f);
        // Angles come back signed, so -135 must not read as 225.
        Assert.Equal(z, go.Transform.LocalEulerAngles.Z, 2);
        var q = go.Transform.LocalRotation;
        go.Transform.LocalRotation = q;
        Assert.Equal(z, go.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_rect_is_laid_out_from_its_anchors_pivot_and_size_inside_its_parent()
    {
        using var s = new HeadlessSession();
        var parent = GameObject.CreateUI("Parent");
        parent.RectTransform!.SizeDelta = new Vector2(400, 200);
        var child = GameObject.CreateUI("Child", parent.Transform);
        var r = child.RectTransform!;

        // stretched over the parent with 10 units of margin on each side
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = new Vector2(10, 10);
        r.OffsetMax = new Vector2(-10, -10);
        // The size is the span between the anchors plus SizeDelta: 400 - 20 by 200 - 20. SizeDelta
        // is OffsetMax minus OffsetMin, hence negative for a rect smaller than that span.
        Near(new Vector2(380, 180), r.Rect.Size);
        Near(new Vector2(-20, -20), r.SizeDelta);
        Near(Vector2.Zero, new Vector2(r.LocalPosition.X, r.LocalPosition.Y));

        // pinned to the top-left corner, pivot at its own top-left, 20 in and 30 down (y up)
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.SizeDelta = new Vector2(50, 40);
        r.AnchoredPosition = new Vector2(20, -30);
        // The parent spans -200..200 by -100..100 about its centre, so anchor (0, 1) lies at
        // (-200, 100), and adding (20, -30) gives (-180, 70).
        Near(new Vector2(-180, 70), new Vector2(r.LocalPosition.X, r.LocalPosition.Y));
        var corners = r.GetWorldCorners();
        var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
        var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
        // With its pivot at the top-left, the 50 by 40 rect runs right and down from (-180, 70).
        Near(new Vector2(-180, 30), min);
        Near(new Vector2(-130, 70), max);
    }

    [Fact]
    public void Setting_the_local_position_of_a_rect_moves_its_anchored_position()
    {
        using var s = new HeadlessSession();
        var parent = GameObject.CreateUI("Parent");
        parent.RectTransform!.SizeDelta = new Vector2(300, 300);
        var r = GameObject.CreateUI("Child", parent.Transform).RectTransform!;
        r.AnchorMin = r.AnchorMax = new Vector2(1, 0);
        r.LocalPosition = new Vector3(100, -100, 0);
        // Anchor (1, 0) of a 300 square lies at (150, -150) from the centre, and (100, -100) less
        // that is (-50, 50).
        Near(new Vector2(-50, 50), r.AnchoredPosition);
    }
}
