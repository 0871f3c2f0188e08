/*
 * Runs the voice-training button. Start finds the scene's parser, draws the bar and hides it if
 * IsAvailable refuses. CheckUpdate, called in each frame, decides readiness from the saved time
 * and reaction count and sets countdown and skin. OnClick asks for the microphone in a coroutine
 * and then either loads the voice scene or reports the refusal.
 */
using Kuon.Data.Records;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Talk;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Home.Interface;

/// <summary>The voice-training bar: shown with the voice commands above level 10 until the last voice story; ready after its cool time.</summary>
public sealed class VoiceRecognitionBar : GameBarBase
{
    public const string SplitString = ":";
    public const int UnlockLevel = 1;
    public const int LastVoiceStory = 6;
    public static readonly TimeSpan CoolTime = TimeSpan.FromMinutes(15);
    public const string VoiceScene = "VoiceRecognition";

    /// <summary>The microphone's state after the request; tests replace it.</summary>
    public static Func<PermissionState> Permission = () => PermissionCheckSystem.Instance.GetPermissionState(PermissionType.Mic);

    public GameSceneParser? parser;
    public Text? timeTagText, timeText;
    public SkinImage? bgImage;
    public Graphic? rayreciever;
    public ExtentionBar? extentionBar;
    public List<SkinColor> textSkins = new();

    public bool IsReady { get; private set; }
    /// <summary>
    /// The last whole second written, so the countdown text is rebuilt once a second and not in
    /// every frame.
    /// </summary>
    private long lastShown = long.MinValue;

    /// <summary>
    /// Permission is static and replaceable, so shutdown puts the real query back; a replacement
    /// would otherwise last into the next run.
    /// </summary>
    static VoiceRecognitionBar() => Kuon.Engine.Core.EngineHooks.OnShutdown(() =>
        Permission = () => PermissionCheckSystem.Instance.GetPermissionState(PermissionType.Mic));

    private static SaveData? Save => RecordServices.CurrentSaveData();

    /// <summary>Voice commands held and on, above level 10, a voice story still to come.</summary>
    public static bool IsAvailable(SaveData save) =>
        HomeKeys.Has(HomeKeys.VoiceReco) && save.OptionData.UseVoice && save.CharacterData.NowRelationLevel > 10
        && save.CharacterData.NowVoiceStoryLevel <= LastVoiceStory;

    protected internal override void Start()
    {
        base.Start();
        // A parser assigned beforehand is kept; otherwise it is looked up on the root object, and
        // it may still be null afterwards.
        parser ??= Transform.Root.GameObject.GetComponent<GameSceneParser>();
        if (bgImage != null) textSkins = bgImage.GameObject.GetComponentsInChildren<SkinColor>(true);
        OnChange(true);
        CheckUpdate();
        // Availability is tested here and not in CheckUpdate, so a bar hidden at the start is not
        // brought back by the per-frame update.
        if (Save is not { } save || !IsAvailable(save)) target?.GameObject.SetActive(false);
    }

    protected internal override void Update() => CheckUpdate();

    public void CheckUpdate()
    {
        if (Save is not { } save) return;
        var remaining = save.UserData.VoiceReactionMaxtime + CoolTime - DateTimeEx.Now;
        // Without a parser or a row for the story level the limit is 0, and a count of 0 or more
        // then leaves only the cool time to make the bar ready.
        int limit = parser != null && parser.RelationVoiceTalks.TryGetValue(save.CharacterData.NowVoiceStoryLevel, out var row) ? row.voiceTalkLimit : 0;
        // Either condition is enough. With a limit of 3, a count of 2 is ready even with 10
        // minutes left; a count of 3 waits until the 15 minutes are over.
        IsReady = remaining <= TimeSpan.Zero || save.UserData.ReactionVoiceLimit < limit;
        if (timeTagText != null) timeTagText.Enabled = !IsReady;
        if (timeText != null)
        {
            timeText.Enabled = !IsReady;
            // Rounded up, so 0.4 seconds left still counts as 1 and zero is reached only when the
            // time is over.
            long shown = (long)Math.Ceiling(remaining.TotalSeconds);
            if (!IsReady && shown != lastShown)
            {
                lastShown = shown;
                timeText.Value = RemainText(remaining);
            }
        }
        bgImage?.Change(IsReady ? ImageTag.Button_yes_M : ImageTag.Button_no_M);
        foreach (var s in textSkins) s.Change(IsReady ? ColorTag.Yes_sub : ColorTag.No_sub);
    }

    public void OnClick() => StartCoroutine(AskMicrophone());

    private static IEnumerator<object?> AskMicrophone()
    {
        // The request is stepped by hand, one frame for each of its steps, because the permission
        // state is only meaningful after it has finished.
        var request = PermissionCheckSystem.Instance.RequestPermission(PermissionType.Mic);
        while (request.MoveNext()) yield return request.Current;
        // Decided by the state read now, not by a result of the request; this is also the point
        // where tests step in.
        if (Permission() == PermissionState.Granted) SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, VoiceScene);
        else VoiceController.OnMicPermissionDenied();
    }

    public void OnPointerDownKnob()
    {
        if (TutorialSystem.Instance is { } t) t.PlayTutorialEx(TutoEx.VoiceTransition);
    }
}
