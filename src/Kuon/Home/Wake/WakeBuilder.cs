/*
 * Builds the touch areas, night veil and hand marks of the waking scene in code, then connects
 * them to the alarm, the character and the state provider. BuildTouchAreas comes before Wire,
 * which takes its result and looks up on those objects the components added there. Sleep gestures
 * and hand presses go to the character, while scene state changes go to the alarm. Areas, veil and
 * marks start switched off, and the marks share one cached disc texture.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.Talk;

namespace Kuon.Home.Wake;

/// <summary>Adds the home's alarm, the high-touch hands and the touch area that wakes the sleeping character.</summary>
public static class WakeBuilder
{
    public readonly record struct TouchAreas(ModelLaycaster HandL, ModelLaycaster HandR, GameObject SleepToAwake);

    /// <summary>The hands' areas (off until the high touch) and the sleeping character's area (off until she sleeps).</summary>
    public static TouchAreas BuildTouchAreas(Transform parent, WqModelRaycaster raycaster)
    {
        var sleep = GameObject.CreateUI("SleepToAwake", parent);
        sleep.RectTransform!.Stretch();
        sleep.AddComponent<Image>(i => i.Color = Color.Clear);
        // SleepTouchRelay looks for this InputEvent on its own object in Start and listens to
        // nothing when it is absent, so both belong on the same object.
        sleep.AddComponent<InputEvent>();
        sleep.AddComponent<SleepTouchRelay>();
        sleep.SetActive(false);
        ModelLaycaster Hand(string name, string include)
        {
            var go = GameObject.CreateUI(name, parent);
            go.RectTransform!.Stretch();
            var l = go.AddComponent<ModelLaycaster>();
            // Unlike the sleep area, a hand's object stays active; only its RaycastTarget is off.
            l.raycaster = raycaster; l.targetIncludeStr = include; l.RaycastTarget = false;
            go.AddComponent<HighTouchHand>();
            return l;
        }
        return new TouchAreas(Hand("HandL", ModelLinker.HandLName), Hand("HandR", ModelLinker.HandRName), sleep);
    }

    /// <summary>The room by night: a dark blue veil, off by day.</summary>
    public static GameObject BuildNightCover(Transform parent)
    {
        var night = GameObject.CreateUI("Night", parent);
        night.RectTransform!.Stretch();
        // The veil covers the whole parent, so it must not be a raycast target or it would take
        // touches meant for what lies beneath.
        night.AddComponent<Image>(i => { i.Color = new Color(0.04f, 0.06f, 0.2f, 0.72f); i.RaycastTarget = false; });
        night.SetActive(false);
        return night;
    }

    /// <summary>A round mark over a hand: soft for the reminder, bright for the high touch; off until used.</summary>
    public static GameObject BuildHandMark(Transform parent, string name, Color color, float size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        // Both anchors sit at the parent's zero corner and the pivot is central, so a position set
        // later is that of the mark's centre, measured from that corner.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(size, size);
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; i.Texture = Disc; });
        go.SetActive(false);
        return go;
    }

    private static Texture2D? disc;

    // a white disc with a soft edge, made once
    private static Texture2D Disc
    {
        get
        {
            if (disc != null) return disc;
            const int n = 64;
            var t = new Texture2D(n, n);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // Distance from the pixel's centre to the disc's centre, in radii: 0 in the
                    // middle, 1 on the rim, about 1.39 at the corners.
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f, n / 2f)) / (n / 2f);
                    // Opaque up to 0.75 of the radius, then fading to nothing at the rim: 0.875
                    // gives 0.5, stored as 127. The clamp keeps the corners' negative values out
                    // of the byte cast.
                    float a = Math.Clamp((1 - d) * 4, 0, 1);
                    t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
                }
            t.Apply();
            return disc = t;
        }
    }

    public static Alarm Wire(GameObject root, GameScene scene, Character character, CharacterStateProvider provider, TalkChoice choices, IHomeTalk talk, TouchAreas areas, Rewards.GetItemResult result)
    {
        var alarm = root.AddComponent<Alarm>(a =>
        {
            a.scene = scene; a.character = character; a.talkChoice = choices; a.talkManager = talk;
        });
        provider.alarm = alarm;
        provider.talkChoice = choices;
        // The home UI's tips are used if present when Wire runs; otherwise the root gets its own
        // HomeTips.
        provider.tips = scene.homeUI?.homeTips ?? root.AddComponent<Interface.HomeTips>();
        provider.getItemResult = result;
        provider.handLRaycaster = areas.HandL;
        provider.handRRaycaster = areas.HandR;
        areas.HandL.GetComponent<HighTouchHand>()!.onTap = character.OnHandLTap;
        areas.HandR.GetComponent<HighTouchHand>()!.onTap = character.OnHandRTap;
        provider.sleepToAwakeRaycaster = areas.SleepToAwake;
        for (int i = 0; i < 2; i++)
        {
            provider.tapRemindEffect[i] = BuildHandMark(root.Transform, "TapRemind" + i, new Color(1f, 0.55f, 0.7f, 0.55f), 130);
            provider.tapEffect[i] = BuildHandMark(root.Transform, "TapEffect" + i, new Color(1f, 0.95f, 0.6f, 0.9f), 190);
        }
        // The relay reads its character at each gesture, so setting it after the listeners exist
        // still works.
        areas.SleepToAwake.GetComponent<SleepTouchRelay>()!.character = character;
        // OnChangeState alone sets the alarm's state; without this subscription it would stay
        // Normal and no ringing choice would open.
        scene.changeState += alarm.OnChangeState;
        return alarm;
    }
}
