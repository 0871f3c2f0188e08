/*
 * Turns the timer's mode and play state into the look of its buttons. It keeps no timer state of
 * its own: callers pass mode and state to the update methods after a change, and these set which
 * buttons respond, which are visible and which skin colours they take. Missing buttons or icons
 * are skipped.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Mode = Kuon.KitchenTimer.KitchenTimer.TimerMode;
using State = Kuon.KitchenTimer.KitchenTimer.PlayState;

namespace Kuon.KitchenTimer;

/// <summary>The timer's buttons: play or pause, reset, and the count-up / count-down switch, recoloured by skin tags.</summary>
public sealed class KitchenTimerUI : Component
{
    public const string IconName = "Icon";

    public GameObject? resetButton;
    public Button? upDownButton;
    public GameObject? upObj;
    public GameObject? downObj;
    public Button? playButton;
    public Sprite? spritePlay;
    public Sprite? spritePause;

    /// <summary>The sprite the play button's icon shows now.</summary>
    public Sprite? PlayIconSprite { get; private set; }

    public void UpdatePlayIcon(Mode mode, State state, bool zero)
    {
        if (playButton == null) return;
        var icon = playButton.Transform.Find(IconName)?.GameObject;
        bool enabled = true;
        ColorTag main, sub;
        switch (state)
        {
            case State.Play:
                Show(icon, spritePause);
                main = ColorTag.No_main;
                sub = ColorTag.No_sub;
                break;
            case State.Pause:
                Show(icon, spritePlay);
                main = ColorTag.New_main;
                sub = ColorTag.New_sub;
                break;
            // Covers the stopped state, the only one in which the play button can be disabled.
            default:
                Show(icon, spritePlay);
                // A countdown standing at zero has nothing to count, so play is blocked; counting
                // up from zero stays allowed.
                if (mode == Mode.CountDown && zero)
                {
                    enabled = false;
                    main = ColorTag.Deactive_main;
                    sub = ColorTag.Deactive_sub;
                }
                else
                {
                    main = ColorTag.New_main;
                    sub = ColorTag.New_sub;
                }
                break;
        }
        playButton.Interactable = enabled;
        playButton.GetComponent<SkinColor>()?.Change(main);
        icon?.GetComponent<SkinColor>()?.Change(sub);
    }

    private void Show(GameObject? icon, Sprite? sprite)
    {
        // Recorded even when there is no icon to draw on; a null sprite is recorded too, but
        // leaves the icon's picture as it was.
        PlayIconSprite = sprite;
        if (icon?.GetComponent<Image>() is { } image && sprite != null) image.Sprite = sprite;
    }

    public void UpdateUpDownButton(State state, Mode mode)
    {
        // The mode can be switched only while the timer is stopped; when playing or paused, both
        // halves go grey.
        if (state != State.Stop) DisableUpDownButton(mode);
        else if (mode == Mode.CountUp) EnableUpButton();
        else EnableDownButton();
    }

    public void EnableUpButton() => EnableHalf(upObj, downObj);
    public void EnableDownButton() => EnableHalf(downObj, upObj);

    private void EnableHalf(GameObject? active, GameObject? other)
    {
        if (upDownButton != null) upDownButton.Interactable = true;
        Colour(active, ColorTag.Yes_main, ColorTag.Yes_sub);
        // The inactive half takes the two grey tags in swapped order, sub for the body and main
        // for the icon.
        Colour(other, ColorTag.Deactive_sub, ColorTag.Deactive_main);
    }

    public void DisableUpDownButton(Mode mode)
    {
        if (upDownButton != null) upDownButton.Interactable = false;
        // The current mode's half gets the greys in normal order and the other half swapped, so
        // the chosen mode can still be told apart while locked.
        var current = mode == Mode.CountUp ? upObj : downObj;
        var other = mode == Mode.CountUp ? downObj : upObj;
        Colour(current, ColorTag.Deactive_main, ColorTag.Deactive_sub);
        Colour(other, ColorTag.Deactive_sub, ColorTag.Deactive_main);
    }

    private static void Colour(GameObject? half, ColorTag body, ColorTag icon)
    {
        if (half == null) return;
        half.GetComponent<SkinColor>()?.Change(body);
        half.Transform.Find(IconName)?.GetComponent<SkinColor>()?.Change(icon);
    }

    /// <summary>
    /// Reset is offered only in pause; playing and stopped both hide it.
    /// </summary>
    public void UpdateResetButton(State state) => resetButton?.WqSetActive(state == State.Pause);

    public void ResetResetButton() => resetButton?.WqSetActive(false);

    /// <summary>Whether the mode switch takes presses now.</summary>
    public bool UpDownEnabled => upDownButton?.Interactable ?? false;
    public bool PlayEnabled => playButton?.Interactable ?? false;
}
