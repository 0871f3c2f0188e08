/*
 * Paints a small state machine onto a skin-coloured icon and draws that icon's pictures in code.
 * The voice controller reports through SetActive, SetVolumeColor and SetHitColor; Update counts
 * timecount down and falls back to Wait. Not blocks the volume and hit colours until
 * SetActive(true) leaves it, and Hit outranks Volume. Build assembles the objects, using white
 * textures that are drawn on first use and then shared between icons.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using SkinTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Talk;

/// <summary>
/// The microphone mark: shows whether voice input is available, lights up while the microphone hears
/// something, and flashes when a keyword was taken; each colour lasts a second after its last cause.
/// </summary>
public sealed class VoiceIcon : Component
{
    public enum VoiceState { Not = 0, Wait = 1, Volume = 2, Hit = 3 }

    public const float ColorTimer = 1.0f;
    public const float BaseOpacity = 0.7f;
    /// <summary>
    /// The disc texture is 88 pixels wide to match; another size would scale the drawing, not
    /// redraw it.
    /// </summary>
    public const float Size = 88;

    public SkinColor? skinBase;
    public SkinColor? skinIcon;
    public GameObject? notIcon;
    /// <summary>The icon's button when the screen gives it one.</summary>
    public Button? button;
    private VoiceState voiceState;
    private bool beforeactive;
    private float timecount;

    public VoiceState State => voiceState;
    public float TimeCount => timecount;

    protected internal override void Awake()
    {
        // voiceState starts as Not, so the call below really paints the Wait look instead of
        // returning early.
        beforeactive = true;
        SetWaitColor();
    }

    public void SetActive(bool active)
    {
        // The controller calls this every frame; without the comparison a repeated true would wipe
        // out the volume or hit colour at once.
        if (active == beforeactive) return;
        beforeactive = active;
        if (active) SetWaitColor();
        else SetNotColor();
    }

    public void SetWaitColor()
    {
        if (voiceState == VoiceState.Wait) return;
        Paint(SkinTag.Window_main, SkinTag.No_main, BaseOpacity);
        notIcon?.SetActive(false);
        timecount = 0;
        voiceState = VoiceState.Wait;
    }

    public void SetNotColor()
    {
        if (voiceState == VoiceState.Not) return;
        Paint(SkinTag.Window_main, SkinTag.Deactive_main, BaseOpacity);
        notIcon?.SetActive(true);
        voiceState = VoiceState.Not;
    }

    public void SetVolumeColor()
    {
        switch (voiceState)
        {
            case VoiceState.Not:
            // Sound that goes on after a keyword must not paint over the flash, so Hit keeps both
            // its colours and its remaining time.
            case VoiceState.Hit:
                return;
            case VoiceState.Volume:
                timecount = ColorTimer;
                return;
            default:
                Paint(SkinTag.Window_sab, SkinTag.Yes_main, null);
                voiceState = VoiceState.Volume;
                timecount = ColorTimer;
                return;
        }
    }

    public void SetHitColor()
    {
        if (voiceState == VoiceState.Not) return;
        if (voiceState != VoiceState.Hit)
        {
            Paint(SkinTag.Yes_main, SkinTag.Window_sab, null);
            voiceState = VoiceState.Hit;
        }
        // Set outside the check, so a second hit during the flash prolongs it without repainting.
        timecount = ColorTimer;
    }

    protected internal override void Update()
    {
        if (voiceState == VoiceState.Not) return;
        // The test comes before the subtraction, so Wait returns one frame after the time is used
        // up: with steps of 0.25, four frames bring 1.0 to 0 and the fifth repaints.
        if (timecount <= 0) SetWaitColor();
        else timecount -= Time.DeltaTime;
    }

    private void Paint(SkinTag back, SkinTag symbol, float? opacity)
    {
        skinBase?.Change(back);
        skinIcon?.Change(symbol);
        // A null opacity skips this step, leaving the tint to the skin colours.
        if (opacity is { } a && skinBase?.graphic is { } g) g.Tint = Color.White.WithAlpha(a);
    }

    /// <summary>A round skin-coloured mark with a microphone and the "not available" stroke, in the top right corner.</summary>
    public static VoiceIcon Build(Transform parent)
    {
        var go = GameObject.CreateUI("VoiceIcon", parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(Size, Size);
        // Anchor and pivot are both the top right corner, so this is the inset from it. ShowIcon
        // in the controller scales this value, so a zero here would leave it nothing to move.
        rt.AnchoredPosition = new Vector2(-24, -140);
        var back = go.AddComponent<Image>(i => { i.Texture = Disc; i.RaycastTarget = false; });
        var backSkin = go.AddComponent<SkinColor>(s => { s.colorTag = SkinTag.Window_main; s.graphic = back; });

        var sym = GameObject.CreateUI("Mic", go.Transform);
        sym.RectTransform!.SizeDelta = new Vector2(34, 48);
        var symImage = sym.AddComponent<Image>(i => { i.Texture = MicPicture; i.RaycastTarget = false; });
        var symSkin = sym.AddComponent<SkinColor>(s => { s.colorTag = SkinTag.No_main; s.graphic = symImage; });

        var not = GameObject.CreateUI("Not", go.Transform);
        not.RectTransform!.SizeDelta = new Vector2(Size * 0.8f, Size * 0.8f);
        not.AddComponent<Image>(i => { i.Texture = Stroke; i.RaycastTarget = false; i.Color = new Color(0.85f, 0.2f, 0.2f, 1); });
        not.SetActive(false);
        return go.AddComponent<VoiceIcon>(v => { v.skinBase = backSkin; v.skinIcon = symSkin; v.notIcon = not; });
    }

    private static Texture2D? disc, mic, stroke;

    private static Texture2D Disc => disc ??= Draw(88, 88, (x, y) => MathF.Sqrt((x - 44) * (x - 44) + (y - 44) * (y - 44)) - 43);

    private static Texture2D MicPicture => mic ??= Draw(34, 48, (x, y) =>
    {
        // A capsule of radius 8, from y 2 to 32.
        float head = Segment(x, y, 17, 10, 17, 24) - 8;
        // A band 11 to 15 from its line, leaving a gap of 3 around the head. Above y 22 the large
        // distance counts as far outside, which opens the cup at the top.
        float cup = y < 22 ? 1e3f : MathF.Abs(Segment(x, y, 17, 14, 17, 24) - 13) - 2;
        float stem = MathF.Max(MathF.Abs(x - 17) - 2, MathF.Abs(y - 41) - 4);
        float foot = MathF.Max(MathF.Abs(x - 17) - 9, MathF.Abs(y - 45) - 2);
        // The smallest distance wins, which joins the four shapes into one.
        return MathF.Min(MathF.Min(head, cup), MathF.Min(stem, foot));
    });

    private static Texture2D Stroke => stroke ??= Draw(70, 70, (x, y) => Segment(x, y, 10, 10, 60, 60) - 4);

    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        // Clamping t to the segment gives round ends. For the head, the point (17, 34) gives t =
        // 336 / 196, clamped to 1, so the distance is 10 and, less 8, lies 2 outside. The lower
        // bound on the divisor avoids dividing by zero when both ends coincide.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / MathF.Max(dx * dx + dy * dy, 1e-6f), 0, 1);
        float px = x - (ax + t * dx), py = y - (ay + t * dy);
        return MathF.Sqrt(px * px + py * py);
    }

    // a white shape from a distance function (negative inside), its edge smoothed over a pixel; tinted by the skin
    private static Texture2D Draw(int w, int h, Func<float, float, float> distance)
    {
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Sampled at the pixel's centre: a distance of −0.5 or less is opaque, 0.5 or more
                // is clear, and 0 gives alpha 127.
                float a = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0, 1);
                pixels[y * w + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        return new Texture2D(w, h, pixels) { Name = "VoiceIcon" };
    }
}
