/*
 * Exercises the choice panel through a running session: each test builds its own TalkRig, opens a
 * set with Play for touch or PlayVoice for spoken words, and steps the session until the items are
 * up. Answers then come from a simulated tap, a direct OnChoice or OnVoiceChoice call, or a hit on
 * the VoiceController. Results are read back from lists filled by callbacks, from item state and
 * from the panel's position. Voice tests must build the rig with a voice controller before they
 * use the static VoiceController.Instance.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Talk;
using Kuon.TestSupport;

namespace Kuon.Tests.Talk;

/// <summary>The choice panel: placement, answers through real taps, voice choices through the voice front.</summary>
public class TalkChoiceTests
{
    /// <summary>
    /// The index is part of every text and value, so an answer such as "V1" also proves which
    /// position was chosen.
    /// </summary>
    private static string[] Texts(int n) => Enumerable.Range(0, n).Select(i => "せんたく" + i).ToArray();
    private static string[] Values(int n) => Enumerable.Range(0, n).Select(i => "V" + i).ToArray();

    /// <summary>
    /// Keeps the order of the item array, so comparing with a list checks both which touch items
    /// show and their order.
    /// </summary>
    private static List<int> ShownTouch(TalkRig rig) =>
        rig.Choices.Items.Where(i => i!.IsShown).Select(i => i!.Idx).ToList();

    /// <summary>
    /// Voice items are a separate array with their own Idx, which lets a test tell as which kind of
    /// item a choice is shown.
    /// </summary>
    private static List<int> ShownVoice(TalkRig rig) =>
        rig.Choices.VoiceItems.Where(i => i!.IsShown).Select(i => i!.Idx).ToList();

    /// <summary>
    /// Up to four choices leave the panel where it was, the fifth raises it by 107.5 and the sixth
    /// by the same again, to 215. The row with 8 shows the cap: only six items appear, so the raise
    /// stays at 215.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, 107.5f)]
    [InlineData(6, 215f)]
    [InlineData(8, 215f)]
    public void FiveChoicesRaiseThePanelBy107_5AndSixBy215(int count, float raise)
    {
        using var rig = new TalkRig();
        var start = rig.Choices.RectTransform!.AnchoredPosition;
        Assert.Equal(TalkLayout.ChoicePosition, start);
        rig.Choices.Play(Texts(count), Values(count), null, false, false);
        // Read before any step, so Play itself has to move the panel. Only Y is replaced in the
        // expected value, so a change of X fails too.
        Assert.Equal(start with { Y = start.Y + raise }, rig.Choices.RectTransform.AnchoredPosition);
        Assert.Equal(Math.Min(count, TalkChoice.ChoiceMax), rig.Choices.ShownCount);
        rig.Session.Step(20);
        Assert.Equal(Enumerable.Range(0, Math.Min(count, 6)), ShownTouch(rig));
    }

    /// <summary>
    /// The second number is the character count of the longer text: 3 for "いいえ" and 9 for
    /// "カレンダーをひらく".
    /// </summary>
    [Theory]
    [InlineData(new[] { "はい", "いいえ" }, 3)]
    [InlineData(new[] { "アラーム", "カレンダーをひらく" }, 9)]
    public void PlacedByItsLongestTextThePanelMovesRightByHalfTheScreenLessThatText(string[] texts, int longest)
    {
        using var rig = new TalkRig();
        var start = rig.Choices.RectTransform!.AnchoredPosition;
        rig.Choices.Play(texts, ["a", "b"], null, false, true);
        // Half the 720 wide screen less the text's width and the margin: nine characters put the
        // panel six CharWidths further left than three. Since x differs between the rows while the
        // right edge stays at 360, the panel's width has to follow the text as well.
        float x = start.X + 720 / 2f - longest * TalkChoice.CharWidth - TalkChoice.RightMargin;
        Assert.Equal(x, rig.Choices.RectTransform.AnchoredPosition.X, 3);
        // its buttons end at the screen's right edge instead of running off it
        Assert.Equal(720 / 2f, x + rig.Choices.RectTransform.SizeDelta.X, 3);

        // the short-choice setting does the same for every set
        rig.Choices.Off();
        // The last argument of the next Play is false, so only this property can cause the shift.
        // Getting the same x again also shows that the shift is taken from the starting place and
        // not added to the previous one.
        rig.Choices.SetShortChoice = true;
        rig.Choices.Play(texts, ["a", "b"], null, false, false);
        Assert.Equal(x, rig.Choices.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void ATapAnswersOnce_TheValueToTheValueCallbacksAndThePositionToTheIndexCallbacks()
    {
        using var rig = new TalkRig();
        var values = new List<string>();
        var indexes = new List<int>();
        rig.Choices.Play(Texts(3), Values(3), values.Add, false, false);
        // Index callbacks are registered apart from the value callback that Play receives, and one
        // tap has to reach both.
        rig.Choices.AddCallback(indexes.Add);
        Assert.True(rig.Choices.IsOn);
        rig.Session.Step(20);
        Fingers.Tap(rig.Session, rig.Choices.Items[1]!.GameObject);
        Assert.Equal(["V1"], values);
        Assert.Equal([1], indexes);

        // the chosen one closes highlighted; a tap on another while they close answers nothing
        Assert.Equal(TalkLayout.StateCloseSelected, rig.Choices.Items[1]!.GetAnim()!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(TalkLayout.StateClose, rig.Choices.Items[0]!.GetAnim()!.GetCurrentAnimatorStateInfo(0).Name);
        Fingers.Tap(rig.Session, rig.Choices.Items[2]!.GameObject);
        // Off on an unanswered set would report an empty value and -1. The unchanged lists show
        // that the tap had already used up the callbacks.
        rig.Choices.Off();
        Assert.Equal(["V1"], values);
        Assert.Equal([1], indexes);
        // IsOn stays true while the items play their closing animation, so the end is waited for,
        // with a limit of 60.
        Assert.True(rig.Session.StepUntil(() => !rig.Choices.IsOn, 60));
        Assert.Empty(ShownTouch(rig));
    }

    /// <summary>
    /// The fourth argument of Play is true here. With false, as in the test above, the tapped item
    /// closes in StateCloseSelected; with true it closes in the same plain state as the others.
    /// </summary>
    [Fact]
    public void Without_waiting_no_choice_is_highlighted()
    {
        using var rig = new TalkRig();
        rig.Choices.Play(Texts(2), Values(2), null, true, false);
        rig.Session.Step(20);
        Fingers.Tap(rig.Session, rig.Choices.Items[0]!.GameObject);
        Assert.Equal(TalkLayout.StateClose, rig.Choices.Items[0]!.GetAnim()!.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// Closing an unanswered set counts as its answer, value callbacks first and index callbacks
    /// after. The second Off adds nothing, because the first one used the callbacks up.
    /// </summary>
    [Fact]
    public void Off_gives_the_value_callbacks_the_empty_text_and_the_index_callbacks_minus_one()
    {
        using var rig = new TalkRig();
        var log = new List<string>();
        rig.Choices.Play(Texts(2), Values(2), v => log.Add("value:" + v), false, false);
        rig.Choices.AddCallback(i => log.Add("index:" + i));
        rig.Choices.Off();
        rig.Choices.Off();
        Assert.Equal(["value:", "index:-1"], log);
    }

    /// <summary>
    /// A second Play does not discard the waiting value callback of the first, so one OnChoice(0)
    /// runs both in the order they were added, then the index callbacks. "late" is added while the
    /// value callbacks run, and is not called in that round.
    /// </summary>
    [Fact]
    public void AnEarlierUnansweredCallbackHearsTheNextAnswerToo_AndIndexCallbacksAddedMeanwhileAreDropped()
    {
        using var rig = new TalkRig();
        var log = new List<string>();
        rig.Choices.Play(Texts(2), Values(2), v => log.Add("first:" + v), false, false);
        rig.Choices.Play(Texts(2), Values(2), v =>
        {
            log.Add("second:" + v);
            rig.Choices.AddCallback(i => log.Add("late:" + i));
        }, false, false);
        rig.Choices.AddCallback(i => log.Add("index:" + i));
        rig.Choices.OnChoice(0);
        Assert.Equal(["first:V0", "second:V0", "index:0"], log);
        // Had "late" stayed registered, this Off would log "late:-1".
        rig.Choices.Off();
        Assert.Equal(["first:V0", "second:V0", "index:0"], log);
    }

    /// <summary>
    /// Without voice only the NoVoiceOnly choice at index 1 shows, as a touch item. With voice it
    /// is hidden, the VoiceOnly choice at index 0 shows as a touch item, and index 2 with the
    /// ordinary word 5 shows as a voice item.
    /// </summary>
    [Theory]
    [InlineData(false, new int[] { 1 }, new int[0])]
    [InlineData(true, new int[] { 0 }, new int[] { 2 })]
    public void VoiceWordsDecideWhichChoicesShowAndHow(bool canVoice, int[] touch, int[] voice)
    {
        using var rig = new TalkRig(voiceController: true);
        var controller = VoiceController.Instance!;
        controller.UseVoice = canVoice;
        var values = new List<string>();
        rig.Choices.PlayVoice("set1", ["こえだけ", "さわるだけ", "クオン"], [TalkChoice.TouchChoiceVoiceOnly, TalkChoice.TouchChoiceNoVoiceOnly, 5],
            ["a", "b", "c"], values.Add, false, false);
        rig.Session.Step(20);
        Assert.Equal(touch, ShownTouch(rig));
        Assert.Equal(voice, ShownVoice(rig));
        Assert.Equal(touch.Length + voice.Length, rig.Choices.ShownCount);
        // With voice off no dictionary is started, so the name stays null.
        Assert.Equal(canVoice ? "set1" : null, controller.DicName);
        if (!canVoice) return;
        Assert.True(rig.Choices.VoiceItems[2]!.Button!.Interactable);
        Assert.True(rig.Choices.VoiceItems[2]!.voiceIcon!.ActiveSelf);
        // The hit travels from the controller to the panel, which finds word 5 at index 2 and
        // answers with that choice's value, "c".
        Assert.True(controller.OnHit(5));
        Assert.Equal(["c"], values);
    }

    /// <summary>
    /// The word ChoiceDiactive keeps the choice visible among the voice items but takes away its
    /// button and icon. The second choice, with the ordinary word 3, serves as the comparison for
    /// the colour.
    /// </summary>
    [Fact]
    public void A_choice_that_cannot_be_chosen_shows_greyed_without_its_microphone()
    {
        using var rig = new TalkRig(voiceController: true);
        rig.Choices.PlayVoice("set1", ["まだ", "えらべる"], [TalkChoice.ChoiceDiactive, 3], ["a", "b"], null, false, false);
        rig.Session.Step(20);
        var greyed = rig.Choices.VoiceItems[0]!;
        Assert.True(greyed.IsShown);
        Assert.False(greyed.Button!.Interactable);
        Assert.False(greyed.voiceIcon!.ActiveSelf);
        var skin = Kuon.Frame.Skins.SkinSystem.Instance;
        Assert.Equal(skin.GetColor(Kuon.Data.Master.SkinInfo.Types.Color.Deactive_main), greyed.skinColor!.graphic!.Color);
        Assert.Equal(skin.GetColor(Kuon.Data.Master.SkinInfo.Types.Color.Window_sab), rig.Choices.VoiceItems[1]!.skinColor!.graphic!.Color);
        // 999 is no keyword: nothing said answers it
        Assert.False(rig.Choices.OnVoiceChoice(TalkChoice.ChoiceDiactive));
    }

    [Fact]
    public void AVoiceHitWithinTheDelayIsNotTaken_AndTheDelayAppliesToThatOneSet()
    {
        using var rig = new TalkRig(voiceController: true);
        var values = new List<string>();
        // Set before PlayVoice, which starts the wait. A hit after 1 second is refused and leaves
        // the set open; the same word after 1.6 seconds is past the 1.5 and answers.
        rig.Choices.VoiceChoiceDelayTime = 1.5f;
        rig.Choices.PlayVoice("set3", ["アラーム", "メモ"], [40, 42], ["alarm", "memo"], values.Add, false, false);
        rig.Session.StepSeconds(1);
        Assert.False(rig.Choices.OnVoiceChoice(42));
        Assert.Empty(values);
        rig.Session.StepSeconds(0.6f);
        Assert.True(rig.Choices.OnVoiceChoice(42));
        Assert.Equal(["memo"], values);

        rig.Choices.PlayVoice("set3", ["アラーム", "メモ"], [40, 42], ["alarm", "memo"], values.Add, false, false);
        // No time passes between PlayVoice and this hit, so it can only succeed if the delay was
        // cleared after the first set.
        Assert.True(rig.Choices.OnVoiceChoice(40));
        Assert.Equal(["memo", "alarm"], values);
    }

    /// <summary>
    /// Words 51 and 52 match each other in both directions, and the last row keeps the plain equal
    /// case working. The camera choice with word 43 is there so that the hit has to pick the right
    /// one.
    /// </summary>
    [Theory]
    [InlineData(52, 51)]
    [InlineData(51, 52)]
    [InlineData(51, 51)]
    public void The_two_ways_to_ask_for_tomorrows_weather_count_as_one(int said, int carried)
    {
        using var rig = new TalkRig(voiceController: true);
        var values = new List<string>();
        rig.Choices.PlayVoice("set3", ["カメラ", "あしたのてんき"], [43, carried], ["camera", "weather"], values.Add, false, false);
        Assert.True(VoiceController.Instance!.OnHit(said));
        Assert.Equal(["weather"], values);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void AHitOnNoShownVoiceChoiceAnswersNothing_ButIsTakenAboveVoiceStoryLevelSix(int level, bool taken)
    {
        using var rig = new TalkRig(voiceController: true);
        // The record belongs to the TalkRig type and not to this rig, so each row sets the level
        // it needs.
        TalkRig.CharacterRecord.NowVoiceStoryLevel = level;
        var values = new List<string>();
        rig.Choices.PlayVoice("set1", ["おはよう"], [1], ["hello"], values.Add, false, false);
        // Word 3 is on none of the choices. The return value only says whether the hit was used
        // up: false at level 6, true at level 7, with no value reported in either case.
        Assert.Equal(taken, rig.Choices.OnVoiceChoice(3));
        Assert.Empty(values);
        // The unmatched hit must not close the set, so the right word still answers afterwards.
        Assert.True(rig.Choices.OnVoiceChoice(1));
        Assert.Equal(["hello"], values);
    }

    /// <summary>
    /// At level 6 the tap opens a dialog saying that the choice is for the voice, and no value is
    /// reported. At level 7 the same tap answers "home" and no dialog opens.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void TappingAVoiceChoiceExplainsItselfBelowVoiceStoryLevelSeven_AboveSixItAnswers(int level, bool answers)
    {
        using var rig = new TalkRig(voiceController: true);
        TalkRig.CharacterRecord.NowVoiceStoryLevel = level;
        var values = new List<string>();
        rig.Choices.PlayVoice("set1", ["ただいま"], [6], ["home"], values.Add, false, false);
        rig.Session.Step(20);
        Fingers.Tap(rig.Session, rig.Choices.VoiceItems[0]!.GameObject);
        Assert.Equal(answers ? ["home"] : [], values);
        var dialogs = DialogSystem.Instance!;
        Assert.Equal(!answers, dialogs.IsShowing);
        if (!answers) Assert.Equal(TalkChoiceItem.VoiceOnlyText, dialogs.dialogs[(int)DialogSystem.Layout.Title]!.textsUi[0]!.Value);
    }

    [Fact]
    public void Voice_choices_borrow_the_microphone_and_give_the_earlier_listening_back_at_the_answer()
    {
        using var rig = new TalkRig(voiceController: true);
        var controller = VoiceController.Instance!;
        var home = new List<int>();
        controller.StartInput("set1", w => { home.Add(w); return true; });
        // Kept so that the end of the test can compare by reference: the very same callback has to
        // come back, not an equivalent one.
        var homeCallback = controller.VoiceCallback;
        rig.Choices.PlayVoice("set2", ["なんでもないよ", "もうすこし"], [22, 25], ["no", "more"], null, false, false);
        Assert.Equal("set2", controller.DicName);
        // The earlier listening waits on the controller's stack while set2 is active; the answer
        // takes it off again.
        Assert.Equal(1, controller.StackCount);
        Assert.True(controller.OnHit(25));
        Assert.Equal("set1", controller.DicName);
        Assert.Same(homeCallback, controller.VoiceCallback);
        Assert.Equal(0, controller.StackCount);
        // a hit now goes to the screen again, and a second answer gives back nothing more
        Assert.True(controller.OnHit(0));
        Assert.Equal([0], home);
        // The stack is already empty here. An answer that tried to give back once more would
        // disturb the listening that belongs to the screen.
        rig.Choices.OnChoice(0);
        Assert.Equal("set1", controller.DicName);
        Assert.Equal(0, controller.StackCount);
    }

    [Fact]
    public void Touch_choices_get_the_users_name_put_in()
    {
        using var rig = new TalkRig();
        var save = Kuon.Data.Save.SaveSystem.Instance!.SaveData!;
        // The name has to be in the save before Play, which writes the finished text into the
        // item.
        save.UserData.Name = "ゆう";
        var tag = Kuon.Frame.Localization.LocalizeSystem.Instance!.GetTag(Kuon.Frame.Localization.LocalizeSystem.NameTag);
        // Guards the test itself: with an empty tag there would be nothing to replace and the
        // checks below would mean nothing.
        Assert.NotEqual("", tag);
        rig.Choices.Play([tag + "のこと"], ["a"], null, false, false);
        Assert.Contains("ゆう", rig.Choices.Items[0]!.Text!.Value);
        Assert.DoesNotContain(tag, rig.Choices.Items[0]!.Text!.Value);
    }
}
