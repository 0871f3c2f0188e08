/*
 * Shows the help topics that fit the user's unlocks and moves between the topic list and one
 * topic's text. Start records the scroll position and runs ApplyTopics; Enable puts the list back
 * to that position. OnClick slides the list out, and OnBackButton, which ItemPage calls when it
 * goes back, slides it in again and hides the opened text.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;

namespace Kuon.Option;

/// <summary>The help tab: its topics follow what the user has unlocked.</summary>
public sealed class HelpPage : OptionPage
{
    public OptionScene? optionScene;
    public OptionTabController? tabController;
    public RectTransform? tabTarget;
    public SoundSe?[] soundSe = new SoundSe?[2];
    public GameObject? backObject;
    public RectTransform? layoutRoot;
    public float initialY;
    public GameObject? alarmOld, alarmNew, weatherHelp, coordinateHelp, VoiceRecognitionHelp;

    protected internal override void Start()
    {
        initialY = layoutRoot?.AnchoredPosition.Y ?? 0;
        ApplyTopics();
    }

    public void ApplyTopics()
    {
        var data = SaveSystem.Instance?.SaveData;
        if (data == null) return;
        // Without a tutorial system the saved state decides: a value below End counts as still
        // running.
        bool tutorial = TutorialSystem.Instance?.IsTutorial ?? data.TutorialState < (int)TutorialSystem.TutoState.End;
        // During the tutorial the old alarm topic is shown even when the key is owned.
        bool newAlarm = !tutorial && OptionRules.HasFunction(data.ProductData, OptionRules.NewAlarmKey);
        alarmNew?.SetActive(newAlarm);
        alarmOld?.SetActive(!newAlarm);
        weatherHelp?.SetActive(OptionRules.HasFunction(data.ProductData, OptionRules.WeatherKey));
        coordinateHelp?.SetActive(OptionRules.IsLastStage(data.CharacterData));
        // This topic checks an effect key, not a function key as the weather topic does.
        VoiceRecognitionHelp?.SetActive(OptionRules.HasEffect(data.ProductData, OptionRules.VoiceEffectKey));
    }

    public override Engine.Animation.Animator? Enable(FadeType type)
    {
        tabController?.SetTarget(tabTarget);
        if (layoutRoot != null) layoutRoot.AnchoredPosition = layoutRoot.AnchoredPosition with { Y = initialY };
        return base.Enable(type);
    }

    public void OnClick()
    {
        soundSe.ElementAtOrDefault(0)?.Play();
        Disable(FadeType.SlideLeft);
    }

    public override void OnBackButton()
    {
        soundSe.ElementAtOrDefault(1)?.Play();
        Enable(FadeType.SlideRight);
        GameObject.GetComponentInChildren<DisplayText>(true)?.OnBack();
    }
}
