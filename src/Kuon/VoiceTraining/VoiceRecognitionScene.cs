/*
 * Ties the parts of the voice-training screen to the scene's life cycle. Awake hides the
 * character, OnLoad starts loading her and the talk file, and OnLoadEnd starts the music, the
 * voice input and the opening talk, then shows her. Recognised input goes straight to the reaction
 * manager's PlayVoiceReaction and does not pass through this class. OnDestroy ends the input that
 * OnLoadEnd started. A part that was not assigned is skipped.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.VoiceTraining;

/// <summary>
/// The screen "VoiceRecognition": the user says the words the panel lists and Kuon answers each; the first
/// visit opens with her story, later visits with a greeting.
/// </summary>
public sealed class VoiceRecognitionScene : SceneBase
{
    public const string SceneName = "VoiceRecognition";
    public const string TalkFile = "kuon-voice";
    public const string Dictionary = "set1";

    public CharacterLoader? characterLoader;
    public TalkManager? talkManager;
    public GameObject? modelParent;
    public GameObject? character;
    public CharaLookAt? lookAt;
    public VoiceReactionManager? voiceReactionManager;
    public GameObject? backObject;

    protected internal override void Awake()
    {
        base.Awake();
        modelParent?.WqSetActive(false);
        character?.WqSetActive(false);
    }

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        characterLoader?.OnLoad(CharacterLoader.Mode.GameScene);
        talkManager?.Init([TalkFile], true);
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        var save = SaveSystem.Instance?.SaveData;
        if (save is { OptionData.BGMCheck: true }) SoundSystem.Instance?.PlayBgm(save.OptionData.BGMId, save.OptionData.BGMVolume);
        if (voiceReactionManager != null) VoiceController.Instance?.StartInput(Dictionary, voiceReactionManager.PlayVoiceReaction);
        lookAt?.Init(characterLoader?.model);
        if (lookAt != null) lookAt.EnableLookAt = true;
        character?.WqSetActive(true);
        modelParent?.WqSetActive(true);
        // Without a save the character and the voice input are already running, but no talk plays
        // and no progress is recorded.
        if (save == null) return;
        // The state becomes 1 only in the talk's callback, together with the voice level (0
        // becomes 1) and the save. A visit left before the callback runs therefore opens with the
        // story again.
        if (save.VoiceTutorialState <= 0)
        {
            talkManager?.Play(Ident.VoiceRecoStory0, 0, false, () =>
            {
                TutorialSystem.Instance?.PlayTutorialEx(TutoEx.VoiceRecognition);
                save.VoiceTutorialState = 1;
                save.CharacterData.NowVoiceStoryLevel++;
                voiceReactionManager?.DataUpdate();
                SaveSystem.Instance?.Save();
            }, true, null);
        }
        else talkManager?.Play(Ident.VoiceRecoEnter, 0, false, null, true, null);
    }

    protected internal override void OnDestroy()
    {
        // the words go back to whoever listens next
        VoiceController.Instance?.EndInput(true);
    }

    protected internal override void Update()
    {
        if (!InputSystem.GetEscapeDown()) return;
        // Escape leaves the screen only while RaycastTarget accepts the back button; with no
        // backObject assigned that check is skipped.
        if (backObject != null && !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }

    public void OnBack() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);

    public void OnHelpButton() => TutorialSystem.Instance?.PlayTutorialExAgain(TutoEx.VoiceRecognition);
}
