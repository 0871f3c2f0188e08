using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using State = Kuon.Frame.Tutorial.TutorialSystem.DTutoState;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Diet;

/// <summary>
/// The first visits' guided tour: Kuon explains the diet mode in nine lines and leads the user through
/// entering height and goal, recording a weight and looking at the graph, unlocking the screen as it goes.
/// Only its end is stored; a visit left half-way starts it again.
/// </summary>
public sealed class DietTutorial : Component
{
    public delegate void ToActiveWeightInfoUI();
    public delegate void ToActiveConfigUI();
    public delegate void ToActiveGraphUI();

    public TalkManager? talkManager;
    public TalkController? talkController;
    public DietMainPage? mainPage;
    public DietConfigurationPage? configPage;
    public DietGraphPage? graphPage;
    public DietWeightRecord? weightRecordDialog;
    public GameObject? weightRecoDialog;
    public GameObject? mask;
    public DietTutorialUI? tutoUI;

    private readonly Fsm<State> fsm = new();

    public State CurrentState => fsm.State;
    public State RequestedState => fsm.NextState;

    public DietTutorial()
    {
        fsm.Add(State.Begin, new FsmFuncData(null, BeginUpdate, null));
        Step(State.IN_, 0, () => Go(State.IN_, State.InputDATA_));
        Step(State.InputDATA_, 1, () => { if (fsm.State == State.InputDATA_) mainPage?.OnConfiguration(); });
        Step(State.BackMAIN_, 2, () => Go(State.BackMAIN_, State.InputWeight_));
        Step(State.InputWeight_, 3, OpenWeightBox);
        Step(State.InputWeightAF_, 4, () => Go(State.InputWeightAF_, State.Graph));
        Step(State.Graph, 5, () => { if (fsm.State == State.Graph) mainPage?.OnGraph(); });
        Step(State.GraphAF_, 6, () => Go(State.GraphAF_, State.EX_));
        Step(State.EX_, 7, () => Go(State.EX_, State.END_));
        Step(State.END_, 8, Finish);
        fsm.Add(State.Last, new FsmFuncData(null, null, null));
        fsm.NextState = State.Begin;
    }

    // a step's line; what follows it runs when the line ends, unless a tap has started the tour again meanwhile
    private void Step(State state, int entry, Action then) =>
        fsm.Add(state, new FsmFuncData(() => talkManager?.Play(Ident.DietTutorial, entry, false, () => { if (fsm.State == state) then(); }, true, null), null, null));

    private void Go(State from, State to)
    {
        if (fsm.State == from) fsm.NextState = to;
    }

    protected internal override void Update() => fsm.Update();

    private void BeginUpdate()
    {
        if (LoadSystem.Instance is { IsLoadingUI: true }) return;
        fsm.NextState = State.IN_;
    }

    /// <summary>Called by the scene when it has loaded: the pages report to the tour, and the screen is greyed out.</summary>
    public void OnEnableEx()
    {
        weightRecordDialog?.Init(RecordDialogAfterUI);
        configPage?.Init(ConfigAfUI);
        graphPage?.Init(GraphAfActiveUI);
        configPage?.OnActive();
        tutoUI?.AllDeactive();
    }

    /// <summary>A tap on Kuon during the tour: the stored step (the start, unless one was stored) plays again.</summary>
    public void TalkStart()
    {
        int saved = SaveSystem.Instance?.DietData?.DietTutoState ?? 0;
        var target = saved >= (int)State.Begin && Enum.IsDefined((State)saved) ? (State)saved : State.IN_;
        if (target == fsm.State || target == fsm.NextState) return;
        fsm.NextState = target;
    }

    public void GoDietTutorial(int state) => TutorialSystem.Instance?.GoDietTutorial(state);

    private void OpenWeightBox()
    {
        mask?.WqSetActive(true);
        weightRecordDialog?.OnActive();
        weightRecoDialog?.WqSetActive(true);
    }

    public void ConfigAfUI()
    {
        if (fsm.State != State.InputDATA_) return;
        tutoUI?.ConfigUIActive();
        fsm.NextState = State.BackMAIN_;
    }

    public void RecordDialogAfterUI()
    {
        if (fsm.State != State.InputWeight_) return;
        tutoUI?.WeightRecoUIActive();
        mask?.WqSetActive(false);
        fsm.NextState = State.InputWeightAF_;
    }

    public void GraphAfActiveUI()
    {
        if (fsm.State != State.Graph) return;
        tutoUI?.GraphUIActive();
        fsm.NextState = State.GraphAF_;
    }

    private void Finish()
    {
        TutorialSystem.Instance?.PlayTutorialEx(TutoEx.Diet);
        fsm.NextState = State.Last;
        GoDietTutorial((int)State.Last);
        tutoUI?.AllActive();
    }
}
