namespace Kuon.Home;

/// <summary>Tuning of the tilt reactions; the debug tuning panel may change all but the lean time, the level band and the animation numbers.</summary>
public static class CharaStateNormalStaticValues
{
    public static float TiltPositionXOffset1 = 0.1f;
    public static float TiltPositionXOffset2 = 0.02f;
    public static float TiltPositionYOffset1 = 0f, TiltPositionYOffset2 = 0f;
    public static float TiltAngleZDegreeOffset1 = 1.5f;
    public static float TiltAngleZDegreeOffset2 = 0.8f;
    public const float PreTiltMoveTime = 0.5f;
    public static float RevertTiltMoveTimeSec1 = 0.32f;
    public static float RevertTiltMoveTimeSec2 = 0.15f;
    public const float TiltResetRatioThreshold = 0.05f;
    public const int DetectedVoiceAnimationNumber = 39;
    public const int DetectedNoiseAnimationNumber = 40;
}
