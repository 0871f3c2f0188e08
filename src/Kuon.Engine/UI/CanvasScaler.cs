using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// Scales its canvas with the window: the factor is taken between the width ratio and the height ratio
/// of the window to the reference resolution, on a logarithmic scale, by <see cref="MatchWidthOrHeight"/>
/// (0 follows the width, 1 the height). The canvas then takes the window's shape in canvas units.
/// </summary>
public sealed class CanvasScaler : Component
{
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(720, 1280);
    public float MatchWidthOrHeight { get; set; }
    /// <summary>On a window relatively wider than the reference the canvas keeps the reference size, matched to the
    /// height and centred between bands, instead of stretching its layout sideways.</summary>
    public bool LetterboxWhenWider { get; set; }

    /// <summary>Whether a window of this size is letterboxed instead of scaled.</summary>
    public bool Letterboxes(int screenW, int screenH) =>
        LetterboxWhenWider && screenH * ReferenceResolution.X < ReferenceResolution.Y * screenW;

    public float ScaleFor(int screenW, int screenH)
    {
        float lw = MathF.Log2(screenW / ReferenceResolution.X);
        float lh = MathF.Log2(screenH / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}
