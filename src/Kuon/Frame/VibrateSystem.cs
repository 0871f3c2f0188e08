/*
 * Plays short vibrations and haptic patterns through two Android back ends made in the
 * constructor. Both play methods first ask their own option callback, read anew on each call, so a
 * changed setting applies at once. The callbacks are static; they start as always-true and go back
 * to that on engine shutdown.
 */
using Kuon.Engine;

namespace Kuon.Frame;

/// <summary>Short vibrations as touch feedback, and haptic patterns where the device has them.</summary>
public sealed class VibrateSystem : Singleton<VibrateSystem>
{
    public enum Type
    {
        Short = 0,
    }

    public enum HapticsType
    {
        HighTouch = 0,
        Tilted = 1,
        Shaked = 2,
    }

    private static readonly Func<bool> OptionDefault = () => true;

    /// <summary>Reads the vibration option of the saved options.</summary>
    public static Func<bool> VibrationOption { get; set; } = OptionDefault;
    /// <summary>Reads the haptics option of the saved options.</summary>
    public static Func<bool> HapticsOption { get; set; } = OptionDefault;

    static VibrateSystem() => EngineHooks.OnShutdown(() =>
    {
        VibrationOption = OptionDefault;
        HapticsOption = OptionDefault;
    });

    private readonly IVibrater? vibrater;
    private readonly IHapticsVibrater? hapticsVibrater;

    public VibrateSystem()
    {
        vibrater = new AndroidVibrater();
        hapticsVibrater = new AndroidHapticsVibration();
    }

    public void Vibrate(Type type)
    {
        if (!VibrationOption() || vibrater == null) return;
        vibrater.Vibrate(type);
    }

    /// <summary>
    /// Also false without a back end, so VibrateAsHaptics gets past its guard only when there is
    /// one to call.
    /// </summary>
    public bool IsHapticsSupported => hapticsVibrater?.IsSupported ?? false;

    public void VibrateAsHaptics(HapticsType type)
    {
        if (!HapticsOption() || !IsHapticsSupported) return;
        switch (type)
        {
            case HapticsType.HighTouch: hapticsVibrater!.PlayHighTouch(); break;
            case HapticsType.Tilted: hapticsVibrater!.PlayOnTilted(); break;
            case HapticsType.Shaked: hapticsVibrater!.PlayOnShake(); break;
        }
    }

    /// <summary>
    /// Not tied to the haptics option, so a pattern can still be stopped after the option is turned
    /// off.
    /// </summary>
    public void StopHapticsEngine() => hapticsVibrater?.StopEngine();
}
