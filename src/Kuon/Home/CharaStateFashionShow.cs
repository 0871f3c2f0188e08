/*
 * Runs the fashion show on top of CharaStateOutfitFlow, to which it supplies the talk entries, the
 * roles of its states and the steps that are its own. EnterFirst records her present clothes and
 * starts a round, Draw makes an outfit and puts it on, and AfterOkigae comments on it and asks for
 * a verdict. A good verdict leads through EnterGood to naming and storing, or to the closet when
 * no slot is free; other answers lead to another round or to the exit. Steps pass control by
 * calling Request from the callbacks of talks, choices and the name panel, and share the current
 * outfit through behav.CurrentCoord. Leaving through Exit puts her own clothes back on in the
 * home, while ExitCloset loads another scene.
 */
using Kuon.Closet.Outfit;
using Kuon.Closet.Outfit.Generators;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Sound;
using Kuon.Frame.Util;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using RandomRule = Kuon.Data.Master.CoordinateInfo.RandomRule.Rule;

namespace Kuon.Home;

/// <summary>
/// The fashion show: generated outfits one after another behind the loading overlay, each commented on and judged
/// through talk choices; a kept outfit is named and stored, or carried to the closet when every slot is in use.
/// At the end she puts her own outfit back on.
/// </summary>
public sealed class CharaStateFashionShow : CharaStateOutfitFlow<CharaStateFashionShow.FashionShowState>
{
    /// <summary>
    /// The states from Enter to Change_OnceMore, and Test, are given to the base through
    /// StateRoles. Those from NameCoord to ExitClosetRegist are registered in AddOwnStates, so a
    /// new state has to be added in one of the two places.
    /// </summary>
    public enum FashionShowState
    {
        Enter = 0, BeforeOkigae = 1, OkigaeExe = 2, AfterOkigae = 3, Change_Good = 4, Change_Almost = 5, Change_Almost_Select = 6,
        Change_Almost_Add = 7, Change_Almost_ModOrDel = 8, Change_Another = 9, OkigaeExe_Specified = 10, AfterOkigae_Specified = 11,
        Change_OnceMore = 12, NameCoord = 13, ConfirmCoord = 14, ConfirmAgain = 15, ConfirmEnd = 16, FavoriteFull = 17,
        FavoriteFullNosave = 18, Exit = 19, ExitCloset = 20, ExitClosetRegist = 21, Test = 22,
    }

    /// <summary>The entries of talk 128.</summary>
    public enum TalkLabel
    {
        /// <summary>
        /// These numbers are cast to int and passed as talk entries, so they must stay in step with
        /// the talk data.
        /// </summary>
        FS_WAIT_ = 0, FS_HOW_1_ = 1, FS_CHANGE_ALMOST_START_ = 2, FS_CHANGE_ALMOST_MODIFY_ = 3, FS_CHANGE_ALMOST_CHANGE_ = 4,
        FS_CHANGE_ALMOST_REMOVE_ = 5, FS_CHANGE_ALMOST_ADD_ = 6, FS_CHANGE_ALMOST_ADDn_OK_ = 7, FS_CHANGE_ALMOST_ADDn_BACK_ = 8,
        FS_CHANGE_ALMOST_PARTS_ = 9, FS_CHANGE_ALMOST_AGAIN_ = 10, FS_CHANGE_ANOTHER_ = 11, FS_CHANGE_ONCEMORE_ = 12,
        FS_CHANGE_GOOD_ = 13, FS_COORD_NOSAVE_ = 14, FS_COORD_NAME_ = 15, FS_COORD_CONFIRM_ = 16, FS_COORD_FIX_ = 17,
        FS_COORD_RESTART_ = 18, FS_COORD_EXIT_ = 19, FS_FAVORITE_FULL_ = 20, FS_FAVORITE_NOSAVE_ = 21, FS_OKIGAE_RESTART_ = 22,
        FS_LEVEL_UP = 23, FS_OKIGAE_EXIT_ = 24,
    }

    public const string ClosetSceneName = "Closet";
    public const string CommentMissing = "コーデコメントが見つかりません（CoordinateInfo.xlsx#Commentシートを見直す？）";
    /// <summary>
    /// Passed to StopBgm both when the home's music gives way to the show and when the show's music
    /// ends.
    /// </summary>
    public const float MusicFade = 2;

    /// <summary>
    /// The arguments are matched by position and share one type, so two swapped labels would
    /// compile and simply play the wrong lines.
    /// </summary>
    private static readonly Entries Shared = new(
        (int)TalkLabel.FS_CHANGE_ALMOST_START_, (int)TalkLabel.FS_CHANGE_ALMOST_MODIFY_, (int)TalkLabel.FS_CHANGE_ALMOST_CHANGE_,
        (int)TalkLabel.FS_CHANGE_ALMOST_REMOVE_, (int)TalkLabel.FS_CHANGE_ALMOST_ADD_, (int)TalkLabel.FS_CHANGE_ALMOST_ADDn_OK_,
        (int)TalkLabel.FS_CHANGE_ALMOST_ADDn_BACK_, (int)TalkLabel.FS_CHANGE_ALMOST_PARTS_, (int)TalkLabel.FS_CHANGE_ALMOST_AGAIN_,
        (int)TalkLabel.FS_CHANGE_ONCEMORE_);

    /// <summary>
    /// Also matched by position: the place in this list, not the name of the state, tells the base
    /// which step it is.
    /// </summary>
    private static readonly States StateRoles = new(
        FashionShowState.Enter, FashionShowState.BeforeOkigae, FashionShowState.OkigaeExe, FashionShowState.AfterOkigae,
        FashionShowState.Change_Good, FashionShowState.Change_Almost, FashionShowState.Change_Almost_Select,
        FashionShowState.Change_Almost_Add, FashionShowState.Change_Almost_ModOrDel, FashionShowState.Change_Another,
        FashionShowState.OkigaeExe_Specified, FashionShowState.AfterOkigae_Specified, FashionShowState.Change_OnceMore,
        FashionShowState.Test);

    private readonly List<SoundInfo.BgmTag.Tag> bgmList = [SoundInfo.BgmTag.Tag.Breath, SoundInfo.BgmTag.Tag.Eden_Serenade];
    /// <summary>
    /// Parts the generators must leave alone, refilled on each Start.
    /// </summary>
    private readonly List<InnerType> fixParts = new();

    public CharaStateFashionShow(CharacterStateProvider stateData) : base(Character.State.FashionShow, stateData) => fsm = Build();

    public IReadOnlyList<SoundInfo.BgmTag.Tag> BgmList => bgmList;
    public FashionShowState NextState => fsm.NextState;

    protected override Ident TalkIdent => Ident.FashionShow;
    protected override Entries Talks => Shared;
    protected override States Roles => StateRoles;

    protected override void AddOwnStates(Fsm<FashionShowState> f)
    {
        f.Add(FashionShowState.NameCoord, Enter(NameCoord));
        f.Add(FashionShowState.ConfirmCoord, Enter(ConfirmCoord));
        // Shares its question with FavoriteFullNosave; the two differ in the line spoken first.
        f.Add(FashionShowState.ConfirmAgain, Enter(() => AskRestartOrExit(TalkLabel.FS_COORD_NOSAVE_)));
        f.Add(FashionShowState.ConfirmEnd, Enter(ConfirmEnd));
        f.Add(FashionShowState.FavoriteFull, Enter(FavoriteFull));
        f.Add(FashionShowState.FavoriteFullNosave, Enter(() => AskRestartOrExit(TalkLabel.FS_FAVORITE_NOSAVE_)));
        f.Add(FashionShowState.Exit, Enter(Exit));
        f.Add(FashionShowState.ExitCloset, Enter(() => ExitCloset(false)));
        f.Add(FashionShowState.ExitClosetRegist, Enter(() => ExitCloset(true)));
    }

    /// <summary>
    /// Giving up says goodbye before leaving, whereas NoAnswer goes to Exit without a word.
    /// </summary>
    protected override void GiveUp() => SayExit();

    protected override void NoAnswer() => Request(FashionShowState.Exit);

    protected override void ShowParts(string[] texts, string[] values, Kuon.Talk.TalkChoice.ChoiceCalBack onValue) =>
        Choices?.Play(texts, values, onValue, false, false);

    private void SayExit() => Talk((int)TalkLabel.FS_COORD_EXIT_, () => Request(FashionShowState.Exit));

    // ---- the character's hooks

    public override void Start()
    {
        // Paired with EndRun in End.
        BeginRun();
        // A new behaviour per show, made before Restart sets the states going, because they draw,
        // rate and store outfits through it.
        behav = new CoordinateBehaviour(stateData, fixParts);
        Clothes.InitializeInnerTypeItems(false);
        Clothes.ApplyColorChange();
        // in the show only the ring is never replaced
        fixParts.Clear();
        fixParts.Add(InnerType.ring);
        Restart();
    }

    public override void End()
    {
        base.End();
        EndRun();
        // The show can be left in the middle of a step, so the wall and the name panel are put
        // away here whatever state it was in.
        stateData.SetFashionShowWall(false);
        stateData.fashionCoordinateName?.Hide();
    }

    // ---- the states

    protected override void EnterFirst()
    {
        Talk((int)TalkLabel.FS_WAIT_, () =>
        {
            // The home's music fades only after the opening line; StartMusic brings in the new
            // tune once the overlay has closed.
            SoundSystem.Instance?.StopBgm(MusicFade);
            Request(FashionShowState.BeforeOkigae);
        });
        // Recorded before the first outfit is put on. Both ways out call ResumeFromCoordClothes on
        // this same data.
        Save?.CharacterData.SaveCurrentClothes();
        behav?.SetOnShutterOpenCallback(Live(StartMusic));
    }

    // the first overlay of a show has closed over her: the show's music, once per show
    private void StartMusic()
    {
        // Takes itself off before anything else, so that later overlays of the same show do not
        // draw a new tune, even when music is switched off.
        behav?.SetOnShutterOpenCallback(null);
        var option = Save?.OptionData;
        if (option is not { BGMCheck: true }) return;
        var tag = bgmList[RandomGen.Range(0, bgmList.Count)];
        CoordLog.Log("ファッションショーBGM: " + tag);
        SoundSystem.Instance?.PlayBgm(tag, option.BGMVolume);
    }

    protected override void Draw()
    {
        if (behav == null) return;
        var worn = Worn;
        CoordinateData? coord;
        // A memorial day comes before the weighted rules. The check also marks the day, so it must
        // run once per draw.
        if (MemorialCheck()) coord = new MemorialCoordinateGenerator(worn, behav).Generate(CoordinateBehaviour.GetNowDateValue());
        else
        {
            var rule = DrawRule();
            CoordLog.Log("ルール:" + rule);
            coord = rule switch
            {
                RandomRule.Preset => new PresetCoordinateGenerator(worn, behav).Generate(-1),
                RandomRule.Category_Genre => new CategoryCoordinateGenerator(worn, behav).Generate(CategoryCoordinateGenerator.Category.Genre, -1),
                RandomRule.Category_Color => new CategoryCoordinateGenerator(worn, behav).Generate(CategoryCoordinateGenerator.Category.Color, -1),
                RandomRule.Category_Season => new CategoryCoordinateGenerator(worn, behav).Generate(CategoryCoordinateGenerator.Category.Season, -1),
                _ => null,
            };
            // Reached by a rule without a generator and also when a generator returns nothing, so
            // an outfit is drawn in either case. FullRandom itself comes here by design and is not
            // logged as a warning.
            if (coord == null)
            {
                // no generator makes these: the pack should give them no weight
                if (rule != RandomRule.FullRandom) CoordLog.LogWarning($"ルール{rule}の生成はないためFullRandomとします");
                coord = new RandomCoordinateGenerator(worn, new CoordinateData.GenerateRule(), behav).Generate();
            }
        }
        // The rating starts from the callback of PutOn, not right after the call, because the
        // change takes place behind the overlay.
        PutOn(coord, () => Request(FashionShowState.AfterOkigae));
    }

    /// <summary>A rule drawn by the weights of the dressing level, in sheet order.</summary>
    public static RandomRule DrawRule()
    {
        var rows = Clothes.CoordInfo.RandomRuleSheet.Param;
        // Without any rows there is nothing to weigh, so the plain random rule is used.
        if (rows.Count == 0) return RandomRule.FullRandom;
        int level = Save?.CharacterData.OkigaeData.Level ?? 1;
        // Level 1 reads the first weight, and a level beyond the columns uses the last: with 3
        // columns, level 5 gives index 2. A row without weights counts as 0. The array keeps the
        // order of the rows, so the drawn index fits both.
        var weights = rows.Select(r => r.Prob.Count == 0 ? 0 : r.Prob[Math.Clamp(level - 1, 0, r.Prob.Count - 1)]).ToArray();
        return rows[RandUtil.LotByProbArray(weights)].Rule;
    }

    /// <summary>
    /// The first show of a day at a level that enables memorials marks the day (whatever it finds); it then
    /// draws the memorial outfit when the day has one.
    /// </summary>
    public static bool MemorialCheck()
    {
        var data = Save?.CharacterData.OkigaeData;
        if (data == null) return false;
        var row = Clothes.CoordInfo.CoordLevelSheet.Param.FirstOrDefault(r => r.Level == data.Level);
        // A level without memorials returns before the day is marked, so reaching a higher level
        // later that day still leaves the memorial open.
        if (row is not { Memorial: true }) return false;
        int today = CoordinateBehaviour.GetNowDateValue();
        if (data.LastFashionshowDate == today) return false;
        // Marked before the records are searched, so the second draw of the day goes by the
        // weighted rules whether or not a memorial was found.
        data.LastFashionshowDate = today;
        CoordLog.Log("記念日コーデ" + today);
        var records = PresetCoordinateData.Load(PresetCoordinateData.MemorialName)?.PresetDataList ?? [];
        return records.Any(r => r.MemorialDate == today);
    }

    protected override void AfterOkigae()
    {
        var coord = behav?.CurrentCoord;
        // With no current outfit the question is still asked, with an empty comment.
        string comment = coord == null ? "" : GetCoordinateComment(coord);
        Ask((int)TalkLabel.FS_HOW_1_, OnRating, [comment]);
    }

    /// <summary>
    /// Goes back to BeforeOkigae, so the next outfit is drawn from scratch.
    /// </summary>
    protected override void EnterAnother() => Talk((int)TalkLabel.FS_CHANGE_ANOTHER_, () => Request(FashionShowState.BeforeOkigae));

    protected override void EnterGood()
    {
        bool changed = false;
        // Experience is given for the good verdict itself, before the question about keeping the
        // outfit, so it does not depend on the answer.
        if (behav != null && Clothes.CoordInfo.ExpSheet.Param.FirstOrDefault(r => r.Mode == CoordinateInfo.Exp.Mode.FashionShow) is { } exp)
            changed = behav.AddExp(exp.Exp, exp.LimitExp);
        void Judge(int i)
        {
            // Free slots are looked up when the answer arrives. Without one the naming is skipped,
            // since there would be nowhere to store the outfit.
            if (i == 0) Request(HasFreeSlot() ? FashionShowState.NameCoord : FashionShowState.FavoriteFull);
            else if (i == 1) Request(FashionShowState.ConfirmAgain);
        }
        // A level-up replaces the usual line, but the answers mean the same, so both talks share
        // Judge.
        if (changed) Ask((int)TalkLabel.FS_LEVEL_UP, Judge, behav!.GetLevelUpComment().Cast<object>().ToArray());
        else Ask((int)TalkLabel.FS_CHANGE_GOOD_, Judge);
    }

    /// <summary>A slot of the saved outfits is free: made at time 0, or missing in an old save.</summary>
    public static bool HasFreeSlot() => Save?.CharacterData.CoordinateList.Any(c => c == null || c.IsEmpty) ?? false;

    private void NameCoord() => Talk((int)TalkLabel.FS_COORD_NAME_, () =>
    {
        var panel = stateData.fashionCoordinateName;
        // Without the panel no name can be entered, so the flow turns to the restart-or-exit
        // question instead of waiting for a callback.
        if (panel == null) { Request(FashionShowState.ConfirmAgain); return; }
        panel.Show();
        panel.SetCallBack(Live(() =>
        {
            // The name is put on the outfit itself; ConfirmCoord reads it back from there, and
            // Store saves it with the outfit.
            if (behav?.CurrentCoord is { } coord) coord.UserInputCoordName = panel.NameText;
            panel.Hide();
            Request(FashionShowState.ConfirmCoord);
        }));
    });

    private void ConfirmCoord()
    {
        string name = behav?.CurrentCoord?.UserInputCoordName ?? "";
        Ask((int)TalkLabel.FS_COORD_CONFIRM_, i =>
        {
            if (i == 0)
            {
                Store();
                // Storing happens only after the name is confirmed; the other answer returns to
                // the panel with nothing written.
                Request(FashionShowState.ConfirmEnd);
            }
            else if (i == 1) Request(FashionShowState.NameCoord);
        }, [Literal(name)]);
    }

    /// <summary>A text shown as it is: markup in a name the user typed is not read.</summary>
    public static string Literal(string text) => "<noparse>" + text.Replace("</noparse>", "", StringComparison.OrdinalIgnoreCase) + "</noparse>";

    /// <summary>The outfit on show takes the first free slot, without an icon until the closet makes one; then saved.</summary>
    private void Store()
    {
        var list = Save?.CharacterData.CoordinateList;
        var coord = behav?.CurrentCoord;
        if (list == null || coord == null) return;
        // Uses the same test as HasFreeSlot. In a list of one outfit, a null and an empty entry,
        // the null at index 1 is taken.
        int at = list.FindIndex(c => c == null || c.IsEmpty);
        if (at < 0)
        {
            CoordLog.LogWarning("保存先の空きがありません");
            return;
        }
        // The slot holds the outfit object itself, not a copy, so a later change to that object
        // also reaches the saved list.
        list[at] = coord;
        coord.FileName = "";
        CoordLog.Log($"コーデ保存: {at} {coord.UserInputCoordName}");
        SaveSystem.Instance?.Save();
    }

    private void ConfirmEnd() => Ask((int)TalkLabel.FS_COORD_FIX_, i =>
    {
        // 0 goes to the closet, 1 starts another round after a line, and 2 says goodbye and leaves
        // the show.
        if (i == 0) Request(FashionShowState.ExitCloset);
        else if (i == 1) Talk((int)TalkLabel.FS_COORD_RESTART_, () => Request(FashionShowState.BeforeOkigae));
        else if (i == 2) SayExit();
    });

    private void FavoriteFull() => Ask((int)TalkLabel.FS_FAVORITE_FULL_, i =>
    {
        if (i == 0)
        {
            // The outfit travels to the closet in the scene context, as it has no slot of its own.
            // It must be set before ExitClosetRegist loads the scene.
            if (DataBase.Instance is { } db) db.SceneContext.coordinatedata = behav?.CurrentCoord;
            Request(FashionShowState.ExitClosetRegist);
        }
        else if (i == 1) Request(FashionShowState.FavoriteFullNosave);
    });

    private void AskRestartOrExit(TalkLabel label) => Ask((int)label, i =>
    {
        if (i == 0) Talk((int)TalkLabel.FS_OKIGAE_RESTART_, () => Request(FashionShowState.BeforeOkigae));
        else if (i == 1) Talk((int)TalkLabel.FS_OKIGAE_EXIT_, () => Request(FashionShowState.Exit));
    });

    protected override int[] GenerateSpecified(CoordinateBehaviour behaviour, CoordinateData.GenerateRule rule) =>
        new SpecifiedCoordinateGenerator(Worn, rule, behaviour).Generate(behaviour.SpecifiedParts, behaviour.SpecifiedCommand);

    private void Exit()
    {
        SoundSystem.Instance?.StopBgm(MusicFade);
        // She stays in the home, so her clothes are changed back first, and the show ends from the
        // callback of that change.
        PutStashBack(Live(EndFashionShow));
    }

    /// <summary>Her own outfit is back on: the saved data follows, the home comes back and she is herself again.</summary>
    public void EndFashionShow()
    {
        // The data is written only when the resume reports a change.
        if (Save?.CharacterData.ResumeFromCoordClothes() == true) SaveSystem.Instance?.Save();
        stateData.scene?.homeUI?.OnChangeUIByFashion(true);
        stateData.modelRaycaster?.Refresh();
        // Comes last because it asks the character to leave this state, while the steps above
        // still belong to the show.
        stateData.character?.OnChangeState((int)Character.State.Normal);
    }

    private void ExitCloset(bool regist)
    {
        // The home scene is being left, so only the saved data goes back to her own clothes; the
        // model is not changed here as it is in Exit.
        if (Save?.CharacterData.ResumeFromCoordClothes() == true) SaveSystem.Instance?.Save();
        if (DataBase.Instance is { } db)
        {
            // Both flags are set before Load, so they are in place when the closet scene starts.
            // SaveClosetFashion is added only for an outfit handed over from a full list.
            db.SceneContext.FashionShowToCloset = true;
            if (regist) db.SceneContext.SaveClosetFashion = true;
        }
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, ClosetSceneName);
    }

    // ---- the comment on an outfit

    /// <summary>
    /// The comment on an outfit by its rule and parameter; a category outfit that does not show its feature gets
    /// a general one; presets and memorial days fall back to their rule's general rows; "" when the sheet is empty.
    /// </summary>
    public static string GetCoordinateComment(CoordinateData coord)
    {
        var sheet = Clothes.CoordInfo.CommentSheet.Param;
        // An outfit without a rule is looked up with the values of a new GenerateRule.
        var rule = coord.Rule ?? new CoordinateData.GenerateRule();
        int personality = Save?.CharacterData.PersonalityIndex ?? 0;
        // The personality picks the column of a row; a column the row lacks gives "", which lets
        // the fallbacks below take over.
        string Text(CoordinateInfo.CommentParam row) => personality < row.Comment.Count ? row.Comment[personality] ?? "" : "";
        var rows = sheet.Where(r => r.Rule == rule.Rule && r.Parameter == rule.RuleParam).ToList();
        string text = "";
        if (rows.Count > 0)
        {
            // The matching rows would praise a feature the clothes do not show, so they are
            // swapped for those of FullRandom.
            if (!CheckFeature(coord)) rows = sheet.Where(r => r.Rule == RandomRule.FullRandom).ToList();
            if (rows.Count > 0) text = Text(RandUtil.LotElement(rows));
        }
        // The "or" belongs to the pattern, so the test for missing text applies to both rules, not
        // just to Preset.
        if (text == "" && rule.Rule is RandomRule.Preset or RandomRule.Memorial)
        {
            var general = sheet.Where(r => r.Rule == rule.Rule && r.Parameter == "").ToList();
            if (general.Count > 0) text = Text(RandUtil.LotElement(general));
        }
        if (text == "")
        {
            CoordLog.LogWarning(CommentMissing + rule.Rule);
            // The last resort is the first row of the sheet, after a warning that names the rule
            // without a comment.
            text = sheet.Count > 0 ? Text(sheet[0]) : "";
        }
        return text;
    }

    /// <summary>A category outfit whose items show the feature it was drawn for; every other outfit passes.</summary>
    public static bool CheckFeature(CoordinateData coord)
    {
        var rule = coord.Rule;
        // Outfits of other rules make no promise about a feature, so they pass without being
        // analysed.
        if (rule == null || rule.Rule is not (RandomRule.Category_Genre or RandomRule.Category_Color or RandomRule.Category_Season)) return true;
        var analyzer = new CoordinateAnalyzer();
        analyzer.Analyze(coord.ClothIdList);
        // Only the three category rules get this far, so the default arm stands for the season.
        var features = rule.Rule switch
        {
            RandomRule.Category_Genre => analyzer.GenreFeatrureFiltered,
            RandomRule.Category_Color => analyzer.ColorFeatureFiltered,
            _ => analyzer.SeasonFeatureFiltered,
        };
        // A match on part of the category's name is enough, and case counts: the parameter "Red"
        // would match "DarkRed" but not "red".
        return features.Any(f => f.Category.Contains(rule.RuleParam, StringComparison.Ordinal));
    }
}
