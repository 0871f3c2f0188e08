/*
 * Assembles the timer's object tree in code and wires it together: BuildTimer opens an engine
 * batch, and Build creates the face, pickers, buttons and KitchenTimerUI before adding the
 * KitchenTimer that uses them. The click listeners are attached last, since they need the finished
 * timer. The button pictures are drawn pixel by pixel from small shape tests and kept in a static
 * cache shared by later builds.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.KitchenTimer;

/// <summary>Makes the kitchen timer's part of the screen: the two pickers with their separator and the three buttons.</summary>
public static class KitchenTimerLayout
{
    /// <summary>
    /// Rows run from 0 to 99, and 0 to 59 for seconds, so a row number is the value itself.
    /// KitchenTimer.PickerValue wraps at these counts, and LimitMinute and LimitSecond are the last
    /// rows.
    /// </summary>
    public const int MinuteCount = 100;
    public const int SecondCount = 60;
    public static readonly Vector2 PickerSize = new(210, 330);
    private const int IconSize = 64;

    /// <summary>The timer under <paramref name="parent"/>, centred at <paramref name="pos"/>.</summary>
    public static KitchenTimer BuildTimer(Transform parent, Vector2 pos)
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        // The finally closes the batch even if building throws, so a failed build does not leave
        // it open.
        try { return Build(parent, pos); }
        finally { world.EndBatch(); }
    }

    private static KitchenTimer Build(Transform parent, Vector2 pos)
    {
        var root = GameObject.CreateUI("KitchenTimer", parent);
        root.RectTransform!.SizeDelta = new Vector2(720, 620);
        root.RectTransform.AnchoredPosition = pos;

        var face = GameObject.CreateUI("Face", root.Transform);
        face.RectTransform!.SizeDelta = new Vector2(600, 360);
        face.RectTransform.AnchoredPosition = new Vector2(0, 120);
        face.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.9f));

        // One row template serves both pickers; they differ in name, row count and position.
        var row = PickerBuilder.Row<TimeScrollItem>(96);
        var minutes = PickerBuilder.Build(face.Transform, "Minute", PickerSize, row, v => v.maxContentCount = MinuteCount);
        minutes.RectTransform!.AnchoredPosition = new Vector2(-140, 0);
        var seconds = PickerBuilder.Build(face.Transform, "Second", PickerSize, row, v => v.maxContentCount = SecondCount);
        seconds.RectTransform!.AnchoredPosition = new Vector2(140, 0);
        var split = GameObject.CreateUI("TimeSplit", face.Transform);
        split.RectTransform!.SizeDelta = new Vector2(60, 120);
        split.AddComponent<Text>(t => { t.Value = ":"; t.FontSize = 96; t.Alignment = TextAnchor.MiddleCenter; });
        var splitColor = split.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);

        // Added before the buttons because the play button below takes its first icon from
        // ui.spritePlay.
        var ui = root.AddComponent<KitchenTimerUI>(u =>
        {
            u.spritePlay = Sprite.Create(Icon("play", Play));
            u.spritePause = Sprite.Create(Icon("pause", Pause));
        });
        var play = RoundButton(root.Transform, "PlayButton", new Vector2(0, -170), 150, ui.spritePlay);
        var reset = RoundButton(root.Transform, "ResetButton", new Vector2(220, -170), 110, Sprite.Create(Icon("reset", Reset)));
        var upDown = GameObject.CreateUI("UpDownButton", root.Transform);
        upDown.RectTransform!.SizeDelta = new Vector2(180, 110);
        upDown.RectTransform.AnchoredPosition = new Vector2(-230, -170);
        var upDownButton = upDown.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None);
        // Halves 54 high with centres at 28 and -28 fill the button's height of 110, with 2 left
        // between them.
        var up = Half(upDown.Transform, "Up", "カウント\nアップ", new Vector2(0, 28));
        var down = Half(upDown.Transform, "Down", "カウント\nダウン", new Vector2(0, -28));
        upDown.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0));

        ui.playButton = play;
        ui.resetButton = reset.GameObject;
        ui.upDownButton = upDownButton;
        ui.upObj = up;
        ui.downObj = down;
        // KitchenTimer.Awake hooks its listeners through these fields and silently skips null
        // ones, so they are filled in this callback rather than after AddComponent returns.
        var timer = root.AddComponent<KitchenTimer>(k =>
        {
            k.minuteScroll = minutes;
            k.secondScroll = seconds;
            k.timeSplit = splitColor;
            k.kitchenTimerUI = ui;
        });
        play.OnClick.AddListener(timer.OnClickPlayButton);
        reset.OnClick.AddListener(timer.OnClickResetButton);
        upDownButton.OnClick.AddListener(timer.OnClickUpDownButton);
        reset.GameObject.SetActive(false);
        return timer;
    }

    /// <summary>
    /// Builds a skin-coloured disc with an icon half its size on top, so a button of 150 carries an
    /// icon of 75. The child takes its name from KitchenTimerUI.IconName, which Half uses too, so
    /// the name must stay in step with that class.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, Vector2 pos, float size, Sprite? icon)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(size, size);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Sprite = Sprite.Create(Disc));
        go.AddComponent<SkinColor>(c => c.colorTag = ColorTag.New_main);
        var button = go.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None);
        var image = GameObject.CreateUI(KitchenTimerUI.IconName, go.Transform);
        image.RectTransform!.SizeDelta = new Vector2(size * 0.5f, size * 0.5f);
        // A null icon leaves the image without a sprite instead of failing.
        image.AddComponent<Image>(i => { if (icon != null) i.Sprite = icon; });
        image.AddComponent<SkinColor>(c => c.colorTag = ColorTag.New_sub);
        return button;
    }

    private static GameObject Half(Transform parent, string name, string label, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(180, 54);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>();
        go.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        var text = GameObject.CreateUI(KitchenTimerUI.IconName, go.Transform);
        text.RectTransform!.Stretch();
        // The break in the label is removed, so both words stand on one line.
        text.AddComponent<Text>(t => { t.Value = label.Replace("\n", ""); t.FontSize = 24; t.Alignment = TextAnchor.MiddleCenter; });
        text.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_sub);
        return go;
    }

    // ---- the pictures, white and tinted by their skin colour

    private static readonly Dictionary<string, Texture2D> icons = new();
    /// <summary>
    /// The shape tests work on a square from -1 to 1 with y pointing up. The squared radius 0.96
    /// gives a radius of about 0.98, just inside the edge.
    /// </summary>
    private static Texture2D Disc => Icon("disc", (x, y) => x * x + y * y <= 0.96f);

    /// <summary>
    /// A triangle pointing right: its half-height is about 0.58 at the left edge, x = -0.45, and
    /// shrinks to 0 at x = 0.6.
    /// </summary>
    private static bool Play(float x, float y) => x >= -0.45f && x <= 0.6f && MathF.Abs(y) <= (0.6f - x) * 0.55f;
    /// <summary>
    /// Two upright bars centred at -0.3 and 0.3, each 0.28 wide and 1.2 high.
    /// </summary>
    private static bool Pause(float x, float y) => MathF.Abs(y) <= 0.6f && (MathF.Abs(x + 0.3f) <= 0.14f || MathF.Abs(x - 0.3f) <= 0.14f);

    private static bool Reset(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        // The ring is cut open in the upper right, above the line y = 0.3x, to make room for the
        // arrow head.
        bool ring = r is >= 0.42f and <= 0.62f && !(x > 0 && y > 0 && y > x * 0.3f);
        // A triangle rising to the right from (0.2, 0.1). At x = 0.8 the slope allows y up to
        // 0.64, which the bound of 0.62 trims.
        bool head = y >= 0.1f && y <= 0.62f && x >= 0.2f && x <= 0.8f && y - 0.1f <= (x - 0.2f) * 0.9f;
        return ring || head;
    }

    /// <summary>
    /// The name alone is the cache key, so a new shape needs a new name or the earlier picture is
    /// returned. The lock is held while drawing, so two callers cannot both make the same texture.
    /// </summary>
    private static Texture2D Icon(string name, Func<float, float, bool> inside)
    {
        lock (icons)
        {
            if (icons.TryGetValue(name, out var t)) return t;
            t = new Texture2D(IconSize, IconSize) { Name = "KitchenTimer/" + name };
            for (int py = 0; py < IconSize; py++)
                for (int px = 0; px < IconSize; px++)
                {
                    // Samples pixel centres: column 0 gives x of about -0.98, and row 0 gives y of
                    // about 0.98, so the first row is the top of the shape.
                    float x = (px + 0.5f) / IconSize * 2 - 1, y = 1 - (py + 0.5f) / IconSize * 2;
                    // Every pixel is white and the shape lives in the alpha alone, which lets
                    // SkinColor tint it.
                    t.SetPixel(px, py, new Color32(255, 255, 255, inside(x, y) ? (byte)255 : (byte)0));
                }
            t.Apply();
            icons[name] = t;
            return t;
        }
    }
}
