using Kuon.Closet.Outfit;
using Kuon.Data.Records;
using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Home;

/// <summary>
/// The state machine the fashion show and the situation dressing share: each names its own states, and the
/// draw, rating and part-change states run the same way in both.
/// </summary>
public abstract class CharaStateOutfitFlow<TState>(Character.State state, CharacterStateProvider stateData)
    : CharaStateOutfitBase(state, stateData) where TState : struct, Enum
{
    /// <summary>The flow's own states for the roles both flows have.</summary>
    protected sealed record States(
        TState Enter, TState Before, TState Exe, TState After, TState Good, TState Almost, TState Select, TState Add,
        TState ModOrDel, TState Another, TState SpecifiedExe, TState AfterSpecified, TState OnceMore, TState Test);

    protected Fsm<TState> fsm = new();

    public TState CurrentState => fsm.State;

    /// <summary>Read from the constructor on: a static table.</summary>
    protected abstract States Roles { get; }

    /// <summary>Enters the first state of the flow.</summary>
    protected abstract void EnterFirst();
    /// <summary>Draws a new outfit and puts it on.</summary>
    protected abstract void Draw();
    /// <summary>The rating talk after a drawn outfit is on.</summary>
    protected abstract void AfterOkigae();
    protected abstract void EnterGood();
    protected abstract void EnterAnother();
    /// <summary>The outfit after the part change <see cref="CoordinateBehaviour.SpecifiedParts"/> asks for.</summary>
    protected abstract int[] GenerateSpecified(CoordinateBehaviour behaviour, CoordinateData.GenerateRule rule);
    /// <summary>The user gives up: the flow's exit.</summary>
    protected abstract void GiveUp();
    /// <summary>The states only this flow has.</summary>
    protected abstract void AddOwnStates(Fsm<TState> f);

    protected Fsm<TState> Build()
    {
        var s = Roles;
        var f = new Fsm<TState>();
        f.Add(s.Enter, Enter(EnterFirst));
        f.Add(s.Before, Enter(() => { behav?.ClearPoolAll(); Request(s.Exe); }));
        f.Add(s.Exe, Enter(Draw));
        f.Add(s.After, Enter(AfterOkigae));
        f.Add(s.Good, Enter(EnterGood));
        f.Add(s.Almost, Enter(EnterAlmost));
        f.Add(s.Select, Enter(() => PartMenu(0)));
        f.Add(s.Add, Enter(EnterAdd));
        f.Add(s.ModOrDel, Enter(EnterModOrDel));
        f.Add(s.Another, Enter(EnterAnother));
        f.Add(s.SpecifiedExe, Enter(Specified));
        f.Add(s.AfterSpecified, Enter(EnterAfterSpecified));
        f.Add(s.OnceMore, Enter(EnterOnceMore));
        AddOwnStates(f);
        f.Add(s.Test, new FsmFuncData(null, null, null));
        return f;
    }

    /// <summary>A new machine each run: one left in its first state by an interrupted run would not enter it again.</summary>
    protected void Restart()
    {
        fsm = Build();
        fsm.NextState = Roles.Enter;
        if (Choices != null) Choices.isShortChoice = true;
    }

    protected void Request(TState next) => fsm.NextState = next;

    protected sealed override void Go(Step step)
    {
        var s = Roles;
        switch (step)
        {
            case Step.Select: Request(s.Select); break;
            case Step.Add: Request(s.Add); break;
            case Step.ModOrDel: Request(s.ModOrDel); break;
            case Step.SpecifiedExe: Request(s.SpecifiedExe); break;
            case Step.Good: Request(s.Good); break;
            case Step.OnceMore: Request(s.OnceMore); break;
            case Step.Almost: Request(s.Almost); break;
            case Step.Another: Request(s.Another); break;
            default: GiveUp(); break;
        }
    }

    /// <summary>The rating choice after a drawn outfit: good, almost, another, or give up.</summary>
    protected void OnRating(int choice)
    {
        switch (choice)
        {
            case 0: Request(Roles.Good); break;
            case 1: Request(Roles.Almost); break;
            case 2: Request(Roles.Another); break;
            case 3: GiveUp(); break;
        }
    }

    public override void Update()
    {
        base.Update();
        fsm.Update();
    }

    private void Specified()
    {
        if (behav == null) return;
        CoordLog.Log($"指定お着換え{behav.SpecifiedParts} command={behav.SpecifiedCommand}");
        var rule = new CoordinateData.GenerateRule(behav.CurrentCoord?.Rule ?? new CoordinateData.GenerateRule());
        var ids = GenerateSpecified(behav, rule);
        PutOn(new CoordinateData(ids) { Rule = rule }, () => Request(Roles.AfterSpecified));
    }
}
