/*
 * Drives the profile screen by taps, typed text, wheel turns and keys, and checks the widgets, the
 * save record in memory and the file on disk. Open writes a record with agreed terms, launches the
 * app and switches to the screen; Type, TurnDown and Decide then act as the user's hands. Decide
 * is the step that carries the input into the record and leads on to the tutorial or the home,
 * depending on TutorialState. The file is written later by the writer, so checks on it wait with
 * StepUntilWritten.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pickers;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Launch;
using Kuon.TestSupport;

namespace Kuon.Tests.Launch;

/// <summary>The profile screen as a user fills it: names typed, choices tapped, pickers turned, decide pressed.</summary>
public sealed class UserMakingTests
{
    /// <summary>A launched app (terms agreed) switched to the profile screen.</summary>
    private static LaunchRig Open(Action<SaveData>? edit = null)
    {
        var rig = new LaunchRig();
        // The record has to be on disk before Start, since the launch reads it. The caller's edit
        // runs last and can override the two values set here.
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.OptionData.VoiceCheck = false;
            edit?.Invoke(d);
        });
        rig.Start();
        // The launch makes its own scene change first. Loading the profile screen before that has
        // ended would put two changes on top of each other.
        Assert.True(rig.StepUntil(() => rig.MainScene != null && LoadSystem.Instance is { IsLoadingUI: false }));
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, UserMakingScene.SceneName);
        Assert.True(rig.StepUntil(() => rig.Loaded(UserMakingScene.SceneName)));
        rig.Step(5);
        return rig;
    }

    private static T The<T>() where T : class => EngineObject.FindObjectOfType<T>()!;

    /// <summary>
    /// The order matters: the tap gives the field the focus, the frame lets it take the typed text,
    /// and Enter ends the editing.
    /// </summary>
    private static void Type(LaunchRig rig, InputField field, string text)
    {
        rig.Session.Tap(field.GameObject);
        rig.Session.Backend.Type(text); // what an input method commits arrives as typed text
        rig.Step();
        rig.Session.PressKey(Key.Enter);
    }

    private static void Decide(LaunchRig rig) => rig.Session.Tap(LaunchRig.Find("Decide"));

    /// <summary>
    /// Units are UTF-16 code units, and 𠮷 takes two of them. "あいうえ𠮷" has six, so a cut at five
    /// would leave half a pair and four units are kept; "あいう𠮷" has exactly five and stays whole.
    /// </summary>
    [Theory]
    [InlineData("やまだはなこさん", "やまだはな")]          // seven and more: the first five
    [InlineData("a\u00A5b", "a\uFFE5b")]                  // the Yen sign becomes the full-width one
    [InlineData("\u00A5\u00A5\u00A5\u00A5\u00A5\u00A5", "\uFFE5\uFFE5\uFFE5\uFFE5\uFFE5")]
    [InlineData("あいうえ𠮷", "あいうえ")]                 // the fifth unit would split a pair: the pair goes
    [InlineData("あいう𠮷", "あいう𠮷")]                  // a pair that ends on the fifth unit stays
    [InlineData("さくら", "さくら")]
    public void ATypedNameKeepsItsFirstFiveUnitsWithoutSplittingACharacter(string typed, string kept)
    {
        using var rig = Open();
        var name = The<UserInputName>();
        Type(rig, name.input!, typed);
        Assert.Equal(kept, name.NowName);
        Assert.Equal(kept, name.input!.Text);
        // The noparse tag makes the label show a typed "<" or tag as plain text. It belongs to the
        // label only: NowName and the field hold the bare name.
        Assert.Equal("<noparse>" + kept + "</noparse>", name.nameText!.Value);
        Assert.Equal(1f, name.nameText.Color.A);
    }

    [Fact]
    public void While_a_field_is_edited_only_the_field_shows_and_five_wide_characters_fit_the_display()
    {
        using var rig = Open();
        var name = The<UserInputName>();
        rig.Session.Tap(name.inputFamilyName!.GameObject);
        rig.Step();
        // The label and the field's own text show the same name, so one is made transparent while
        // the other is in use, or they would be drawn over each other.
        Assert.Equal(0f, name.fNameText!.Color.A);
        Assert.Equal(1f, name.inputFamilyName.TextComponent!.Color.A);
        // The slice leaves five full-width characters. They are put straight into the label to
        // measure its width, and the half unit allows for rounding.
        name.fNameText.Value = "ああああああ"[..5];
        Assert.True(name.fNameText.PreferredWidth <= name.fNameText.RectTransform!.Rect.Width + 0.5f);
    }

    [Fact]
    public void An_empty_given_name_warns_and_saves_nothing_until_a_decide_succeeds()
    {
        // With the tutorial state at 22 the later, successful decide leads to the home and not to
        // the tutorial.
        using var rig = Open(d => d.TutorialState = 22);
        var warning = The<UserInputWarning>();
        Assert.False(warning.warningText!.Enabled);
        var name = The<UserInputName>();
        Type(rig, name.inputFamilyName!, "やまだ");
        Decide(rig);
        Assert.True(warning.warningText.Enabled);
        Assert.Equal(UserMakingScene.SceneName, rig.MainScene);
        Assert.Equal("", SaveSystem.Instance!.SaveData!.UserData.FamilyName); // a refused input writes neither name
        // The frames and the idle writer give a wrong save time to reach the disk; reading the
        // file at once could miss it.
        rig.Step(30);
        Assert.True(rig.StepUntilWritten(() => SaveSystem.Instance.Writer!.IsIdle));
        Assert.Equal("", rig.ReadSaveData().UserData.FamilyName);

        Type(rig, name.input!, "はなこ");
        Decide(rig);
        Assert.True(rig.StepUntil(() => rig.Loaded(GameScene.SceneName)));
        // Both names are in one record, so once the given name has arrived the family name can be
        // read from the same file.
        Assert.True(rig.StepUntilWritten(() => rig.ReadSaveData().UserData.Name == "はなこ"));
        Assert.Equal("やまだ", rig.ReadSaveData().UserData.FamilyName);
    }

    /// <summary>
    /// 22 is the first state tested that counts as finished: 21 still goes to the tutorial and is
    /// set back to 1, while 22 goes to the home and stays 22.
    /// </summary>
    [Theory]
    [InlineData(0, "Tutorial", 1)]   // the tutorial goes on with the name step
    [InlineData(21, "Tutorial", 1)]
    [InlineData(22, "Game", 22)]
    public void DecideGoesOnToTheTutorialWhileItRunsElseToTheHome(int tutorialState, string next, int stateAfter)
    {
        using var rig = Open(d =>
        {
            d.TutorialState = tutorialState;
            d.UserData.FamilyName = "山田";
            d.UserData.Name = "花子";
        });
        // the home the launch went to ends a tutorial at its last step: the profile screen is reached with the state asked for
        SaveSystem.Instance!.SaveData!.TutorialState = tutorialState;
        // The saved names fill the fields, so decide is accepted with nothing typed.
        Assert.Equal("山田", The<UserInputName>().inputFamilyName!.Text);
        Decide(rig);
        Assert.True(rig.StepUntil(() => rig.Loaded(next)));
        Assert.Equal(stateAfter, SaveSystem.Instance!.SaveData!.TutorialState);
        Assert.True(rig.StepUntilWritten(() => rig.ReadSaveData().TutorialState == stateAfter));
    }

    [Fact]
    public void The_job_and_the_personality_are_the_tapped_choices_and_the_personality_is_owned()
    {
        // Both names are filled because decide refuses an empty given name, which would leave the
        // choices unsaved.
        using var rig = Open(d => { d.TutorialState = 22; d.UserData.FamilyName = "a"; d.UserData.Name = "b"; d.UserData.Job = 2; });
        var job = The<UserInputJob>();
        // A toggle's place in the group is the job number that is saved, so reordering the toggles
        // would change the meaning of saved records.
        Assert.True(job.toggleGroup[2].IsOn);
        var personality = The<UserInputPersonality>();
        Assert.True(personality.personalityGroup[0].toggle!.IsOn);

        Assert.Equal(Kuon.Data.Master.UserDataBase.JobName, job.toggleGroup.Select(t => t.GetComponentInChildren<Text>()!.Value));
        rig.Session.Tap(job.toggleGroup[3].GameObject);
        var chosen = personality.personalityGroup[3];
        rig.Session.Tap(chosen.toggle!.GameObject);
        Assert.Single(job.toggleGroup, t => t.IsOn);
        Decide(rig);
        var data = SaveSystem.Instance!.SaveData!;
        Assert.Equal(3, data.UserData.Job);
        Assert.Equal(3, data.CharacterData.Personality);
        Assert.True(data.ProductData.HasProduct(chosen.functionId));
        // The fourth choice has index 3 and function id 30030, which gives personality 3 by the
        // rule in the next test. The same id is the product that the user then owns.
        Assert.Equal(30030, chosen.functionId);
    }

    /// <summary>
    /// The personality is the distance from 30000 in whole tens: 30050 gives 50 / 10 = 5, and 30089
    /// gives 89 / 10 = 8 with the rest dropped.
    /// </summary>
    [Theory]
    [InlineData(30000, 0)]
    [InlineData(30050, 5)]
    [InlineData(30089, 8)]
    public void A_personality_is_its_function_id_in_tens(int functionId, int personality) =>
        Assert.Equal(personality, Kuon.Closet.ClosetSubSelector.GetPersonality(functionId));

    /// <summary>
    /// The pointer has to be over the picker, because the wheel acts on what lies under it. One
    /// notch down moves one row on, and the 90 frames let the picker come to rest before its row is
    /// read.
    /// </summary>
    private static void TurnDown(LaunchRig rig, VerticalScroll picker, int notches)
    {
        rig.Session.Backend.PointerMove(Fingers.Center(picker.GameObject));
        for (int i = 0; i < notches; i++) rig.Session.Wheel(-1);
        rig.Step(90);
    }

    [Fact]
    public void The_pickers_start_on_the_saved_birthday_and_february_always_offers29_days()
    {
        using var rig = Open(d => { d.TutorialState = 22; d.UserData.FamilyName = "a"; d.UserData.Name = "b"; d.UserData.BirthMonth = 1; d.UserData.BirthDay = 31; });
        var birthday = The<UserInputBirthday>();
        var month = birthday.birthdayMonth!;
        var day = birthday.birthdayDay!;
        // Rows count from zero, so month 1 is row 0 and day 31 is row 30.
        Assert.Equal(0, month.CurrectContentNo);
        Assert.Equal(30, day.CurrectContentNo);
        Assert.Equal(31, day.MaxContentCount);

        TurnDown(rig, month, 1); // February, in a year that has no 29 February
        Assert.Equal(1, month.CurrectContentNo);
        Assert.Equal(29, day.MaxContentCount);
        // The day list shrinks from 31 to 29 rows, so row 30 no longer exists and the choice moves
        // to the last one, row 28, the 29th.
        Assert.Equal(28, day.CurrectContentNo);
        Assert.Equal("2", month.CurrentItem!.GetContent());

        TurnDown(rig, month, 2); // April
        Assert.Equal(30, day.MaxContentCount);
        Decide(rig);
        var user = SaveSystem.Instance!.SaveData!.UserData;
        // April has 30 days, so row 28 is still valid and stays. The 31st from the start does not
        // come back: what is saved is the day last shown.
        Assert.Equal((4, 29), (user.BirthMonth, user.BirthDay));
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(30, "31")]
    public void A_birthday_row_shows_its_number_plus_one_and_reads_it_back(int no, string shown)
    {
        // No app is launched here; the session only supplies the engine in which the objects are
        // made.
        using var s = new HeadlessSession();
        var go = GameObject.CreateUI("Row");
        var text = go.AddComponent<Text>();
        var item = go.AddComponent<BirthdayScrollItem>();
        item.OnChange(no);
        // Nothing assigns the text here: the item has to find the one on its own object.
        Assert.Same(text, item.tex);
        Assert.Equal(shown, item.GetContent());
        Assert.Equal(no + 1, item.GetContentNo(shown));
    }

    [Fact]
    public void The_back_key_asks_whether_to_quit()
    {
        using var rig = Open();
        rig.Session.PressKey(Key.Escape);
        var dialogs = DialogSystem.Instance!;
        Assert.True(rig.StepUntil(() => dialogs.IsShowing, 10));
        Assert.Equal(AppUtil.QuitTexts[0], dialogs.CurrentDialog!.textsUi[0]!.Value);
        // The key only opens the question. The scene stays until the user answers.
        Assert.Equal(UserMakingScene.SceneName, rig.MainScene);
    }
}
