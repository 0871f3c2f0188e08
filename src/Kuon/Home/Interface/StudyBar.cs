/*
 * Runs the study button and its countdown. Start and each Update go through CheckUpdate, which
 * compares the relation level with UnlockLevel, works out the time left from the saved
 * StudyChangeTime, and sets text, skin and touch to match. OnClick leads to the study scene, by
 * way of a tutorial talk if that has not been played yet.
 */
using Kuon.Data.Records;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Home.Interface;

/// <summary>The study timer: ready three hours after the last study, counting down until then.</summary>
public sealed class StudyBar : GameBarBase
{
    public const string SplitString = ":";
    public const int UnlockLevel = 1;
    public static readonly TimeSpan CoolTime = TimeSpan.FromHours(3);
    public const string StudyScene = "Study";

    public Text? timeTagText, timeText;
    public SkinImage? bgImage;
    public Graphic? rayreciever;
    public bool lastShow;
    public IHomeTalk? talkManager;
    public List<SkinColor> textSkins = new();

    public bool IsReady { get; private set; }
    /// <summary>
    /// The last whole second written; the start value matches no real countdown, so the first one
    /// is written.
    /// </summary>
    private long lastShown = long.MinValue;

    private static SaveData? Save => RecordServices.CurrentSaveData();
    /// <summary>
    /// Without saved data the level counts as 0, which keeps the bar locked.
    /// </summary>
    private static bool Unlocked => (Save?.CharacterData.RelationLevel ?? 0) >= UnlockLevel;

    protected internal override void Start()
    {
        base.Start();
        if (bgImage != null) textSkins = bgImage.GameObject.GetComponentsInChildren<SkinColor>(true);
        // Set before CheckUpdate, which would otherwise see a change and call OnChange a second
        // time.
        lastShow = Unlocked;
        OnChange(lastShow);
        CheckUpdate();
    }

    protected internal override void Update() => CheckUpdate();

    public void CheckUpdate()
    {
        bool show = Unlocked;
        if (show != lastShow)
        {
            lastShow = show;
            OnChange(show);
        }
        if (!show || Save is not { } save) return;
        // With a study at 12:00 and the clock at 14:59:30, 30 seconds remain; from 15:00 the
        // result is zero or less and the bar is ready.
        var remaining = save.UserData.StudyChangeTime + CoolTime - DateTimeEx.Now;
        IsReady = remaining <= TimeSpan.Zero;
        if (timeTagText != null) timeTagText.Enabled = !IsReady;
        if (timeText != null)
        {
            timeText.Enabled = !IsReady;
            // Rounded up, so the last half second still counts as 1; the text is rebuilt only when
            // this number changes, not in every frame.
            long shown = (long)Math.Ceiling(remaining.TotalSeconds);
            if (!IsReady && shown != lastShown)
            {
                lastShown = shown;
                timeText.Value = RemainText(remaining);
            }
        }
        bgImage?.Change(IsReady ? ImageTag.Button_no_M : ImageTag.deactive_M);
        foreach (var s in textSkins) s.Change(IsReady ? ColorTag.No_sub : ColorTag.Deactive_sub);
        // This switch holds back touches during the cool time; OnClick does not test IsReady
        // itself.
        if (rayreciever != null) rayreciever.RaycastTarget = IsReady;
    }

    public void OnClick()
    {
        var tutorial = TutorialSystem.Instance;
        if (tutorial == null || tutorial.ChekcTutorialEx(TutoEx.StudyBar)) { GoStudy(); return; }
        // Marked as played before the talk starts, so the next click goes straight to the study
        // scene. GoStudy is handed to the talk, or called directly when there is no talk manager.
        tutorial.PlayedTutorialEx(TutoEx.StudyBar);
        if (talkManager == null) { GoStudy(); return; }
        talkManager.Play(Ident.TutorialEx, 0, false, GoStudy, true);
    }

    public void GoStudy() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, StudyScene);
}
