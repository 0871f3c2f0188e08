using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using SkinTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Talk;

/// <summary>
/// One answer button of the choice panel, a touch choice or a voice choice. Its animated object pops in
/// while "Enable" is set and closes (highlighted when "Selected") when it is cleared.
/// </summary>
public sealed class TalkChoiceItem : Component
{
    public delegate void ChoiceCalBack(int idx);

    public const string ParamEnable = "Enable";
    public const string ParamSelected = "Selected";
    /// <summary>Voice choices answer taps too above this voice-story level.</summary>
    public const int VoiceTapLevel = 6;
    public const string VoiceRecognitionScene = "VoiceRecognition";
    public const string VoiceOnlyText = "この選択肢は音声により\n選択することができます。\n\n選択肢内に書いてある文字を\n読んでください。";
    public const string VoiceOnlyButton = "OK";

    public Button? button;
    public Text? text;
    public Animator? animator;
    /// <summary>What the animation shows and hides.</summary>
    public GameObject? animObject;
    public LayoutElement? layout;
    public GameObject? voiceIcon;
    public SkinColor? skinColor;
    public SkinColor? textSkinColor;
    public SoundSe? clickSound;

    private ChoiceCalBack? choice;
    private int idx;
    private string value = "";

    public Button? Button => button;
    public Text? Text => text;
    public int Idx => idx;
    public string Value => value;
    /// <summary>Shown and not closing.</summary>
    public bool IsEnabled => animator != null && animator.GetBool(ParamEnable);
    public bool IsShown => animObject != null && animObject.ActiveSelf;

    public void Init(ChoiceCalBack? choiceCB)
    {
        choice = choiceCB;
        Reset();
    }

    /// <summary>Hidden and left out of the layout.</summary>
    public void Reset()
    {
        if (layout != null) layout.IgnoreLayout = true;
        if (animator != null)
        {
            animator.SetBool(ParamEnable, false);
            animator.SetBool(ParamSelected, false);
            animator.Play(TalkLayout.StateOff);
        }
        animObject?.SetActive(false);
    }

    public void On(string text, int idx, string value)
    {
        Set(text, idx, value);
        if (layout != null) layout.IgnoreLayout = false;
        AnimOn();
    }

    public void Set(string text, int idx, string value)
    {
        if (this.text != null) this.text.Value = text ?? "";
        this.idx = idx;
        this.value = value ?? "";
    }

    public void SetButton(bool active)
    {
        voiceIcon?.SetActive(active);
        if (button != null) button.Interactable = active;
        skinColor?.Change(active ? SkinTag.Window_sab : SkinTag.Deactive_main);
        textSkinColor?.Change(active ? SkinTag.Text_main : SkinTag.Deactive_sub);
    }

    public void AnimOn()
    {
        animObject?.SetActive(true);
        animator?.SetBool(ParamEnable, true);
    }

    public Animator? GetAnim() => animator;

    /// <summary>Closes a shown choice; the one whose position is <paramref name="selected"/> closes highlighted.</summary>
    public void Off(int selected)
    {
        if (animator == null || !IsEnabled || !IsShown) return;
        animator.SetBool(ParamSelected, selected == idx);
        animator.SetBool(ParamEnable, false);
    }

    /// <summary>A touch choice tapped. A choice already closing answers nothing.</summary>
    public void OnClick()
    {
        if (!IsEnabled) return;
        choice?.Invoke(idx);
    }

    /// <summary>A voice choice tapped: it answers only for users far enough in the voice story, else it explains itself.</summary>
    public void OnClickVoice()
    {
        if (!IsEnabled) return;
        clickSound?.Play();
        int level = SaveSystem.Instance?.SaveData?.CharacterData.NowVoiceStoryLevel ?? 0;
        if (level > VoiceTapLevel && SceneSystem.Instance?.MainName != VoiceRecognitionScene) choice?.Invoke(idx);
        else DialogSystem.Instance?.Show(VoiceOnlyText, VoiceOnlyButton, null, DialogSystem.Layout.Title);
    }

    /// <summary>The end of the closing animation.</summary>
    public void OnEnd() => animObject?.SetActive(false);
}
