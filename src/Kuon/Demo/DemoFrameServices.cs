using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Skins;
using Mode = Kuon.Frame.ProcessModes.ProcessModeSystem.Mode;

namespace Kuon.Demo;

/// <summary>
/// The demonstration of the skins and the process modes: one button changes the skin (the screen is
/// recoloured and re-imaged), one switches the energy-saving frame rate on and off, one turns the display
/// off; a tap, a key or moving the mouse while it is off turns it on again.
/// </summary>
public sealed class DemoFrameServices : Component
{
    /// <summary>The skins the button goes through: the first one, the night one, and an id the table lacks (the default skin).</summary>
    public static readonly int[] SkinCycle = [20000, 20020, 12345];

    public Text? status;
    private bool lowPower;
    private bool wakeArmed;
    private Vector2 armedAt;
    public const float WakeDistance = 8;

    public static void Register()
    {
        if (!DemoScene.Extras.Contains(Build)) DemoScene.Extras.Add(Build);
    }

    public static void Build(Transform screen)
    {
        var host = GameObject.CreateUI("DemoFrameServices", screen);
        host.RectTransform!.Stretch();
        var demo = host.AddComponent<DemoFrameServices>();
        Button(host.Transform, "ChangeSkin", "スキン", new Vector2(-230, -470), demo.NextSkin);
        Button(host.Transform, "LowPower", "省電力", new Vector2(0, -470), demo.ToggleLowPower);
        Button(host.Transform, "DisplayOff", "画面オフ", new Vector2(230, -470), demo.DisplayOff);
        var label = GameObject.CreateUI("FrameStatus", host.Transform);
        label.RectTransform!.SizeDelta = new Vector2(680, 56);
        label.RectTransform.AnchoredPosition = new Vector2(0, -560);
        demo.status = label.AddComponent<Text>(t => { t.FontSize = 28; t.Alignment = TextAnchor.MiddleCenter; t.Color = new Color(0.3f, 0.25f, 0.3f); });
        label.AddComponent<SkinColor>(s => s.colorTag = Data.Master.SkinInfo.Types.Color.Text_main);
    }

    private static void Button(Transform parent, string name, string label, Vector2 pos, Action onClick)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(210, 90);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Color = Color.White);
        go.AddComponent<SkinImage>(s => s.spriteTag = Data.Master.SkinInfo.Types.Image.Button_yes_M);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 32; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        text.AddComponent<SkinColor>(s => s.colorTag = Data.Master.SkinInfo.Types.Color.Yes_sub);
    }

    public void NextSkin()
    {
        var skins = SkinSystem.Instance;
        int at = Array.IndexOf(SkinCycle, skins.NowId == SkinSystem.DefaultSkinNo ? SkinCycle[^1] : skins.NowId);
        skins.ChangeSkin(SkinCycle[(at + 1) % SkinCycle.Length]);
    }

    public void ToggleLowPower()
    {
        lowPower = !lowPower;
        ProcessModeSystem.Instance?.ChangeMode(lowPower ? Mode.Low : Mode.Normal);
    }

    public void DisplayOff()
    {
        ProcessModeSystem.Instance?.ChangeMode(Mode.NoDisplay);
        wakeArmed = false;
    }

    protected internal override void Update()
    {
        var modes = ProcessModeSystem.Instance;
        if (modes != null && modes.NowMode == Mode.NoDisplay)
        {
            // like a desktop's screen saver: a press, a typed key or moving the mouse; at 3 frames per second
            // a quick click can fall between two frames, so the mouse's moving counts too. The press that
            // turned the display off must not turn it on again.
            bool moved = Vector2.Distance(Input.PointerPosition, armedAt) > WakeDistance;
            bool woken = Input.GetPointerDown || Input.TypedText.Length > 0 || moved;
            if (wakeArmed && woken) modes.ChangeMode(lowPower ? Mode.Low : Mode.Normal);
            if (!wakeArmed && !Input.GetPointer) { wakeArmed = true; armedAt = Input.PointerPosition; }
        }
        if (status == null) return;
        var skins = SkinSystem.Instance;
        var skinName = skins.SkinInfo.TryGetValue(skins.NowId, out var row) ? row.name : "デフォルト";
        var mode = modes?.NowMode switch
        {
            Mode.Low => "省電力（30fps）",
            Mode.NoDisplay => "画面オフ（3fps）",
            _ => "通常",
        };
        status.Value = $"スキン：{skinName}　モード：{mode}";
    }
}
