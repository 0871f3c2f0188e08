/*
 * Steps a small state machine from Update, with SetState as the one place that both requests a
 * state and saves its number. Begin starts it at a given state, which may be one saved by an
 * earlier visit.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Tutorial;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.KitchenTimer;

/// <summary>
/// The first visit's tutorial: once the loading overlay is gone Kuon says her line, then the kitchen-timer
/// tips show. Each step is saved, so a visit left half-way resumes it.
/// </summary>
public sealed class KitchenTimerTutorial : Component
{
    /// <summary>
    /// These numbers are written to the save, so renumbering them would make a stored visit resume
    /// at another step.
    /// </summary>
    public enum TutoState { Begin = 0, Talk1 = 1, Help = 2, End = 3 }

    public KitchenTimerScene? scene;
    private readonly Fsm<TutoState> fsm = new();

    public TutoState State => fsm.State;

    public KitchenTimerTutorial()
    {
        fsm.Add(TutoState.Begin, new FsmFuncData(null, BeginUpdate, null));
        fsm.Add(TutoState.Talk1, new FsmFuncData(Talk1Enter, null, null));
        fsm.Add(TutoState.Help, new FsmFuncData(HelpEnter, null, null));
        fsm.Add(TutoState.End, new FsmFuncData(null, null, null));
    }

    protected internal override void Awake() => scene ??= GetComponent<KitchenTimerScene>() ?? GameObject.GetComponentInParent<KitchenTimerScene>();

    protected internal override void Update() => fsm.Update();

    public void SetState(TutoState state)
    {
        fsm.NextState = state;
        if (SaveSystem.Instance?.SaveData is { } save)
        {
            save.KitchenTimerData.TutorialKitchenTimerState = (int)state;
            SaveSystem.Instance.Save();
        }
    }

    public void Begin(TutoState state) => SetState(state);

    private void BeginUpdate()
    {
        // Stays in Begin, checking again on each update, while the loading overlay is up.
        if (LoadSystem.Instance is { IsLoadingUI: true }) return;
        SetState(TutoState.Talk1);
    }

    private void Talk1Enter()
    {
        scene?.TalkManager?.Play(Ident.KitchenTimerTutorial, 0, false, null, true, null);
        // Help is requested straight after the line is started, without waiting for it to end.
        SetState(TutoState.Help);
    }

    /// <summary>
    /// End is set only by the callback, so a visit left during the tips keeps Help as its saved
    /// step.
    /// </summary>
    private void HelpEnter() => TutorialSystem.Instance?.PlayTutorialExAgain(TutoEx.KitchenTimer, () => SetState(TutoState.End));
}
