using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.KitchenTimer;
using Kuon.Talk;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using Timer = Kuon.KitchenTimer.KitchenTimer;

namespace Kuon.Tests.KitchenTimer;

/// <summary>
/// The kitchen-timer screen opened through the scene switch on the real systems object, with the sample
/// content (Kuon, the kitchen-timer talk file, the dish table); the clock moves only when the test moves it.
/// </summary>
public sealed class ScreenRig : IDisposable
{
    public AlarmRig Alarm { get; }
    public LogCapture Log => Alarm.Log;

    private readonly bool dishes;

    /// <param name="table">a dish table in place of the pack's</param>
    public ScreenRig(DateTime? now = null, int tutorialStep = 3, bool showMenu = false, bool open = true, Kuon.Data.Master.CookingGacha? table = null)
    {
        Alarm = new AlarmRig(now ?? TimerRig.Start, start: false);
        if (table != null)
        {
            Kuon.Engine.Content.Assets.Register(CookingGachaMain.TablePath, () => table);
            dishes = true;
        }
        KitchenTimerSceneBuilder.Register();
        Alarm.Save.KitchenTimerData.TutorialKitchenTimerState = tutorialStep;
        Alarm.Save.KitchenTimerData.ShowMenu = showMenu;
        Alarm.Save.CharacterData.NowRelationLevel = 11;
        // lines read on by themselves, at the fastest reveal
        Alarm.Save.OptionData.TextManual = false;
        Alarm.Save.OptionData.TextSpeed = 1;
        Alarm.Session.Step();
        if (open) Open();
    }

    public void Open()
    {
        Alarm.Open(KitchenTimerScene.SceneName);
        Alarm.Session.Step(2);
    }

    public KitchenTimerScene Scene => (KitchenTimerScene)SceneSystem.Instance!.MainScene!;
    public Timer Timer => Scene.kitchenTimer!;
    public TalkManager Talk => Scene.TalkManager!;
    public CookingGachaMain Gacha => Scene.GetComponent<CookingGachaMain>()!;
    public KitchenTimerMainPage Page => Scene.GetComponent<KitchenTimerMainPage>()!;
    public List<AlarmSettings.KitchenTimerAlarm> Entries => Alarm.Settings.KitchenTimerAlarmList;
    /// <summary>The key of the line the message window shows, or null.</summary>
    public string? Line => Talk.IsTalk ? Talk.TalkController!.Letters?.key : null;
    public static DialogUI TitleDialog => DialogSystem.Instance!.dialogs[(int)DialogSystem.Layout.Title]!;

    public void Advance(TimeSpan span) => Alarm.Session.Clock.Advance(span);

    public void Frame(TimeSpan span)
    {
        Advance(span);
        Alarm.Session.Step();
    }

    /// <summary>Sets the pickers and starts the count-down.</summary>
    public void StartCountDown(int minutes, int seconds)
    {
        Timer.minuteScroll!.CenterContent = minutes;
        Timer.secondScroll!.CenterContent = seconds;
        Alarm.Session.Step(2);
        Timer.OnClickPlayButton();
        Alarm.Session.Step();
    }

    /// <summary>Runs the count-down past its end (the scheduler's dialog rings), a frame a second.</summary>
    public void RunOut(int seconds)
    {
        for (int i = 0; i <= seconds; i++) Frame(TimeSpan.FromSeconds(1));
        Alarm.Session.Step();
    }

    /// <summary>Lets the line on show end by itself (auto close or automatic end), the clock standing.</summary>
    public void WaitLineEnd() => Assert.True(Alarm.Session.StepUntil(() => !Talk.IsTalk, 1200), "the line did not end: " + Line);

    public void AnswerTitleDialog(int button)
    {
        Alarm.Session.Step(20);
        Fingers.Tap(Alarm.Session, TitleDialog.Buttons[button].GameObject);
        Alarm.Session.Step(2);
    }

    public void Dispose()
    {
        RandomGen.Scripted = null;
        if (dishes) Kuon.Engine.Content.Assets.Unregister(CookingGachaMain.TablePath);
        Alarm.Dispose();
    }
}
