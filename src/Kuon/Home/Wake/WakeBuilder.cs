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
        sleep.AddComponent<InputEvent>();
        sleep.AddComponent<SleepTouchRelay>();
        sleep.SetActive(false);
        ModelLaycaster Hand(string name, string include)
        {
            var go = GameObject.CreateUI(name, parent);
            go.RectTransform!.Stretch();
            var l = go.AddComponent<ModelLaycaster>();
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
        night.AddComponent<Image>(i => { i.Color = new Color(0.04f, 0.06f, 0.2f, 0.72f); i.RaycastTarget = false; });
        night.SetActive(false);
        return night;
    }

    public static Alarm Wire(GameObject root, GameScene scene, Character character, CharacterStateProvider provider, TalkChoice choices, IHomeTalk talk, TouchAreas areas)
    {
        var alarm = root.AddComponent<Alarm>(a =>
        {
            a.scene = scene; a.character = character; a.talkChoice = choices; a.talkManager = talk;
        });
        provider.alarm = alarm;
        provider.talkChoice = choices;
        provider.tips = root.AddComponent<Interface.HomeTips>();
        provider.getItemResult = root.AddComponent<Rewards.GetItemResult>();
        scene.AddDialog(provider.getItemResult);
        provider.handLRaycaster = areas.HandL;
        provider.handRRaycaster = areas.HandR;
        areas.HandL.GetComponent<HighTouchHand>()!.onTap = character.OnHandLTap;
        areas.HandR.GetComponent<HighTouchHand>()!.onTap = character.OnHandRTap;
        provider.sleepToAwakeRaycaster = areas.SleepToAwake;
        areas.SleepToAwake.GetComponent<SleepTouchRelay>()!.character = character;
        scene.changeState += alarm.OnChangeState;
        return alarm;
    }
}
