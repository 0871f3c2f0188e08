/*
 * Keeps the chosen length in mode, which ChangeTimer steps through and GetTimer turns into
 * seconds; Show redraws the label and colour after each change and once at Start.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Camera;

/// <summary>The self-timer's length: off, 3 or 10 seconds, changed by each press unless a photo is being taken.</summary>
public sealed class TimerButton : Component
{
    public enum Mode { NoTime = 0, ThreeSec = 1, TenSec = 2 }

    public Text? text;
    public SkinColor? skinColor;
    public ColorTag offColor = ColorTag.No_main;
    public ColorTag onColor = ColorTag.Yes_main;
    public Mode mode = Mode.NoTime;
    /// <summary>
    /// While true, presses are ignored, so a press cannot change the length during a photo; each
    /// StartTakingPicture needs its EndTakingPicture.
    /// </summary>
    public bool isTakingPicture;

    public Mode TimerMode => mode;

    public int GetTimer() => mode switch { Mode.ThreeSec => 3, Mode.TenSec => 10, _ => 0 };

    protected internal override void Start() => Show();

    public void ChangeTimer()
    {
        if (isTakingPicture) return;
        // Runs OFF, 3, 10 and back to OFF; an unknown value also falls back to OFF.
        mode = mode switch { Mode.NoTime => Mode.ThreeSec, Mode.ThreeSec => Mode.TenSec, _ => Mode.NoTime };
        Show();
    }

    private void Show()
    {
        var tag = mode == Mode.NoTime ? offColor : onColor;
        skinColor?.Change(tag);
        if (text == null) return;
        text.Value = mode switch { Mode.ThreeSec => "3", Mode.TenSec => "10", _ => "OFF" };
        text.Color = SkinSystem.Instance.GetColor(ColorTag.Text_main);
    }

    public void StartTakingPicture() => isTakingPicture = true;
    public void EndTakingPicture() => isTakingPicture = false;
}
