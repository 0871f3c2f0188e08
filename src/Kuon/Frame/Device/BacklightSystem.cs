/*
 * Makes an AndroidBacklight on construction and forwards the on/off switch to it.
 */
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

public sealed class BacklightSystem : Singleton<BacklightSystem>
{
    private readonly IBacklight? backlight;

    public BacklightSystem() => backlight = new AndroidBacklight();

    public void SetBacklight(bool onoff) => backlight?.SetBacklight(onoff);
}
