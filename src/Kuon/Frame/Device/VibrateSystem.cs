/*
 * Plays plain vibrations and haptic patterns through two device objects made in the constructor.
 * Each play request reads the current options first, with a separate switch for each kind, so a
 * changed setting applies from the next call. Haptics also need support from the device.
 */
using Kuon.Data.Records;
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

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

    // the saved options, or their defaults before start-up has placed the saved data
    private static OptionData Options => RecordServices.CurrentSaveData()?.OptionData ?? new OptionData();

    private readonly IVibrater? vibrater;
    private readonly IHapticsVibrater? hapticsVibrater;

    public VibrateSystem()
    {
        vibrater = new AndroidVibrater();
        hapticsVibrater = new AndroidHapticsVibration();
    }

    public void Vibrate(Type type)
    {
        if (!Options.Vibration || vibrater == null) return;
        vibrater.Vibrate(type);
    }

    public bool IsHapticsSupported => hapticsVibrater?.IsSupported ?? false;

    public void VibrateAsHaptics(HapticsType type)
    {
        // IsHapticsSupported is false when hapticsVibrater is null, so past this check the
        // null-forgiving calls below hold.
        if (!Options.HapticsVibration || !IsHapticsSupported) return;
        switch (type)
        {
            case HapticsType.HighTouch: hapticsVibrater!.PlayHighTouch(); break;
            case HapticsType.Tilted: hapticsVibrater!.PlayOnTilted(); break;
            case HapticsType.Shaked: hapticsVibrater!.PlayOnShake(); break;
        }
    }

    /// <summary>
    /// Does not look at the option, so a pattern can still be stopped after haptics are switched
    /// off.
    /// </summary>
    public void StopHapticsEngine() => hapticsVibrater?.StopEngine();
}
