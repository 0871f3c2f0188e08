/*
 * Covers the screen with an image on Init and lets Update count one timer down, which decides both
 * the image's opacity and when it is switched off.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Camera;

/// <summary>The shutter's flash: white over the screen for half a second, then fading out over a second.</summary>
public sealed class FlushEffect : Component
{
    public Image? flushImage;
    public Color flushColor = Color.White;
    public float flushTimeSec = 0.5f;
    public float fadeOutTimeSec = 1f;
    public float time;

    public bool IsFlashing => time > 0;

    public void Init()
    {
        time = flushTimeSec + fadeOutTimeSec;
        if (flushImage == null) return;
        flushImage.Color = flushColor;
        flushImage.GameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        if (time <= 0 || flushImage == null) return;
        time -= Time.DeltaTime;
        var c = flushImage.Color;
        // With the default times the count starts at 1.5: alpha stays 1 down to 1.0, is 0.5 at 0.5
        // and is held at 0 past the end.
        flushImage.Color = c with { A = time <= fadeOutTimeSec ? Math.Max(0, time / fadeOutTimeSec) : 1 };
        if (time <= 0) flushImage.GameObject.SetActive(false);
    }
}
