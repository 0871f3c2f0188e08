/*
 * Plays the guided tour of a first diet visit: settings, a weight, the graph, then the closing
 * lines. The tour speaks talk 54, and its entries 0 to 8 mark how far it has come; between them it
 * waits for the user to save or close something. Line consumes one entry at a time and must be
 * called in that order, since the said list only collects what it has checked. The tests also
 * cover leaving halfway, tapping Kuon during a wait, and reading odd stored progress.
 */
using Kuon.Diet;
using Kuon.Frame.Tutorial;
using State = Kuon.Frame.Tutorial.TutorialSystem.DTutoState;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Diet;

public class DietTutorialTests
{
    /// <summary>A first visit: no tips seen, nothing recorded.</summary>
    private static DietRig First() => new(tutorial: 0, tips: false);

    /// <summary>Waits for the step's line, checks its entry and lets it end.</summary>
    private static void Line(DietRig r, int entry, List<int> said)
    {
        // Waits for a line of the tutorial talk whatever its entry, so a wrong entry fails in the
        // comparison below with both numbers instead of as a timeout.
        Assert.True(r.App.Session.StepUntil(() => r.Said is (54, _), 600), $"no tutorial line in step {r.Tutorial.CurrentState}");
        Assert.Equal((54, entry), r.Said);
        said.Add(entry);
        // the next step's line may follow at once
        var key = r.Line;
        Assert.True(r.App.Session.StepUntil(() => r.Line != key, 1200), "the line did not end: " + key);
    }

    private static bool Tip(TutoEx tip) => TutorialSystem.Instance!.ChekcTutorialEx(tip);

    [Fact]
    public void The_first_visit_walks_through_settings_a_weight_and_the_graph_and_then_runs_normally()
    {
        using var r = First();
        var ui = r.Find<DietTutorialUI>();
        // The tour opens the pages itself, so the buttons that would let the user leave its path
        // are locked until it ends.
        Assert.False(ui.recordButton!.Interactable);
        Assert.False(ui.configButton!.Interactable);
        Assert.False(r.Config.dietClearObj!.ActiveSelf);
        var said = new List<int>();
        Line(r, 0, said);
        Line(r, 1, said);
        // The settings page slides in only after the talk has ended, so both waits are needed
        // before its pickers can be turned.
        r.WaitLineEnd();
        r.Settle();
        Assert.True(r.Config.GameObject.ActiveInHierarchy);
        r.Turn(r.Config.heightUpper!, 158);
        r.Tap(r.Config, "SaveButton");
        r.Settle();
        Assert.Equal(158.0f, r.Diet.HeightReco.GetNewestData());
        Assert.True(ui.firstUIList[0].ActiveSelf);
        Line(r, 2, said);
        Line(r, 3, said);
        r.WaitLineEnd();
        // The entry box was opened by the tour; the test has not tapped the record button.
        Assert.True(r.Record.weightRecordBox!.ActiveSelf);
        r.Turn(r.Record.weightUpper!, 52);
        r.Tap(r.Record.weightRecordBox, "RecordButton");
        Assert.Equal(52.0f, r.Diet.WeightReco.GetNewestData());
        // no comment while the tour runs
        Assert.Empty(r.Talk.list);
        Line(r, 4, said);
        Line(r, 5, said);
        r.WaitLineEnd();
        r.Settle();
        Assert.True(r.Graph.GameObject.ActiveInHierarchy);
        // The tour waits here until the graph is closed; entry 6 follows only then.
        r.Back();
        r.Settle();
        Assert.False(r.Graph.GameObject.ActiveInHierarchy);
        Line(r, 6, said);
        Line(r, 7, said);
        Line(r, 8, said);
        r.Step(3);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], said);
        Assert.Equal(State.Last, r.Tutorial.CurrentState);
        // The progress counts as done only now. The Diet tip is marked with it, while ExDiet is
        // left for the next visit to play.
        Assert.Equal(9, r.Diet.DietTutoState);
        Assert.True(Tip(TutoEx.Diet));
        Assert.False(Tip(TutoEx.ExDiet));
        Assert.True(ui.recordButton.Interactable);
        Assert.True(ui.configButton.Interactable);
        Assert.True(r.App.Session.StepUntil(() => !r.Diet.IsNeedSave(), 300));

        // the next visit shows the follow-up tip, once
        r.App.Open("Game");
        r.Open();
        Assert.True(Tip(TutoEx.ExDiet));
        Assert.True(TutorialSystem.Instance!.TutorialDialog!.IsPlay);
        // With progress 9 stored, the tour component is switched off, and only the tip dialog
        // runs.
        Assert.False(r.Tutorial.Enabled);
    }

    [Fact]
    public void Leaving_after_the_settings_starts_the_tour_again_with_the_height_kept()
    {
        using var r = First();
        var said = new List<int>();
        Line(r, 0, said);
        Line(r, 1, said);
        r.WaitLineEnd();
        r.Settle();
        r.Turn(r.Config.heightUpper!, 171);
        r.Tap(r.Config, "SaveButton");
        r.Settle();
        Line(r, 2, said);
        r.App.Open("Game");
        r.Open();
        Line(r, 0, said);
        Assert.Equal(171.0f, r.Diet.HeightReco.GetNewestData());
        // Progress is not stored step by step: it is still 0 after the settings, which is why the
        // tour starts over at entry 0 while the saved height remains.
        Assert.Equal(0, r.Diet.DietTutoState);
    }

    /// <summary>
    /// Reaches the two waits by refusing what they ask for: backing out of the settings, or closing
    /// the weight box without recording.
    /// </summary>
    [Theory]
    [InlineData(State.InputDATA_)]
    [InlineData(State.InputWeight_)]
    public void A_tap_on_Kuon_while_a_step_waits_plays_the_tour_from_the_start(State step)
    {
        using var r = First();
        var said = new List<int>();
        Line(r, 0, said);
        Line(r, 1, said);
        r.WaitLineEnd();
        r.Settle();
        if (step == State.InputDATA_)
        {
            // the settings backed out of: nothing moves on
            r.Back();
            r.Settle();
        }
        else
        {
            r.Tap(r.Config, "SaveButton");
            r.Settle();
            Line(r, 2, said);
            Line(r, 3, said);
        r.WaitLineEnd();
            r.Tap(r.Record.weightRecordBox!, "CloseButton");
        }
        Assert.Equal(step, r.Tutorial.CurrentState);
        // Tapping her while a step waits restarts the tour. In the weight case, the state checked
        // at the end shows that it really went back to the settings step.
        r.TapKuon();
        r.Step(2);
        Line(r, 0, said);
        Assert.Equal(State.InputDATA_, r.Tutorial.CurrentState);
    }

    /// <summary>
    /// Sends the value through a save and load of the JSON form: -5 comes back as 0, while -1 is
    /// still a valid step and is kept. The screen stays closed so that no tour can change the
    /// progress first.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(-1, -1)]
    [InlineData(3, 3)]
    public void A_stored_progress_below_the_first_step_reads_as_the_start(int stored, int read)
    {
        using var r = new DietRig(d => d.DietTutoState = stored, tutorial: stored, open: false);
        var data = Kuon.Engine.Json.FieldJson.Deserialize<Kuon.Data.Records.DietData>(Kuon.Engine.Json.FieldJson.Serialize(r.Diet));
        Assert.Equal(read, data!.DietTutoState);
    }
}
