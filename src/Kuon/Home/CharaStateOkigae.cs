using Kuon.Closet.Outfit;
using Kuon.Closet.Outfit.Generators;
using Kuon.Closet.Outfit.Likes;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Frame.Services;
using Kuon.Frame.Util;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Home;

/// <summary>
/// Situation dressing: she puts on an outfit for a date, a relaxed day or a formal occasion drawn from what the
/// user accepted before; accepted, it stays on and is learned at once; given up, her previous outfit comes back.
/// The user's fixed parts are never changed.
/// </summary>
public sealed class CharaStateOkigae : CharaStateOutfitFlow<CharaStateOkigae.OkigaeState>
{
    /// <summary>The situation a dress-up outfit is made for.</summary>
    public enum Situation { Dating = 0, Easy = 1, Tightly = 2 }

    public enum OkigaeState
    {
        Enter = 0, BeforeOkigae = 1, OkigaeExe = 2, AfterOkigae = 3, Change_Good = 4, Change_Almost = 5, Change_Almost_Select = 6,
        Change_Almost_Add = 7, Change_Almost_ModOrDel = 8, Change_Another = 9, OkigaeExe_Specified = 10, AfterOkigae_Specified = 11,
        Change_OnceMore = 12, Quit = 13, Exit = 14, Test = 15,
    }

    /// <summary>The entries of talk 129.</summary>
    public enum TalkLabel
    {
        SO_WAIT_DATING_ = 0, SO_WAIT_EASY_ = 1, SO_WAIT_TIGHTLY_ = 2, SO_HOW_1_ = 3, SO_HOW_DATING_ = 4, SO_HOW_EASY_ = 5,
        SO_HOW_TIGHTLY_ = 6, SO_CHANGE_ALMOST_START_ = 7, SO_CHANGE_ALMOST_MODIFY_ = 8, SO_CHANGE_ALMOST_CHANGE_ = 9,
        SO_CHANGE_ALMOST_REMOVE_ = 10, SO_CHANGE_ALMOST_ADD_ = 11, SO_CHANGE_ALMOST_ADDn_OK_ = 12, SO_CHANGE_ALMOST_ADDn_BACK_ = 13,
        SO_CHANGE_ALMOST_PARTS_ = 14, SO_CHANGE_ALMOST_AGAIN_ = 15, SO_CHANGE_ANOTHER_ = 16, SO_CHANGE_ONCEMORE_ = 17,
        SO_END_DATING_ = 18, SO_END_EASY_ = 19, SO_END_TIGHTLY_ = 20, SO_LEVEL_UP = 21, SO_EXIT_ = 22,
    }

    /// <summary>The voice dictionary of the part menu; its choices carry no spoken word, so nothing listens.</summary>
    public const string PartsDictionary = "kuon1";

    private static readonly Entries Shared = new(
        (int)TalkLabel.SO_CHANGE_ALMOST_START_, (int)TalkLabel.SO_CHANGE_ALMOST_MODIFY_, (int)TalkLabel.SO_CHANGE_ALMOST_CHANGE_,
        (int)TalkLabel.SO_CHANGE_ALMOST_REMOVE_, (int)TalkLabel.SO_CHANGE_ALMOST_ADD_, (int)TalkLabel.SO_CHANGE_ALMOST_ADDn_OK_,
        (int)TalkLabel.SO_CHANGE_ALMOST_ADDn_BACK_, (int)TalkLabel.SO_CHANGE_ALMOST_PARTS_, (int)TalkLabel.SO_CHANGE_ALMOST_AGAIN_,
        (int)TalkLabel.SO_CHANGE_ONCEMORE_);

    private static readonly States StateRoles = new(
        OkigaeState.Enter, OkigaeState.BeforeOkigae, OkigaeState.OkigaeExe, OkigaeState.AfterOkigae, OkigaeState.Change_Good,
        OkigaeState.Change_Almost, OkigaeState.Change_Almost_Select, OkigaeState.Change_Almost_Add, OkigaeState.Change_Almost_ModOrDel,
        OkigaeState.Change_Another, OkigaeState.OkigaeExe_Specified, OkigaeState.AfterOkigae_Specified, OkigaeState.Change_OnceMore,
        OkigaeState.Test);

    private readonly OkigaeCombinaionData combination = new();
    private Situation currentSituation;

    public CharaStateOkigae(CharacterStateProvider stateData) : base(Character.State.Okigae, stateData) => fsm = Build();

    public OkigaeCombinaionData Combination => combination;
    public Situation CurrentSituation => currentSituation;

    protected override Ident TalkIdent => Ident.SituationOkigae;
    protected override Entries Talks => Shared;
    protected override States Roles => StateRoles;
    protected override bool DisableAfterAsk => true;

    protected override void AddOwnStates(Fsm<OkigaeState> f)
    {
        f.Add(OkigaeState.Quit, Enter(Quit));
        f.Add(OkigaeState.Exit, Enter(EndOkigae));
    }

    protected override void GiveUp() => Request(OkigaeState.Quit);

    protected override void NoAnswer() => Request(OkigaeState.Quit);

    // a fixed part is shown greyed and cannot be pressed; so is "other" when every owned other accessory is fixed
    protected override void ShowParts(string[] texts, string[] values, Kuon.Talk.TalkChoice.ChoiceCalBack onValue) =>
        Choices?.PlayVoice(PartsDictionary, texts, PartMarks(values), values, onValue, false, false);

    /// <summary>−1 for a choice that can be pressed, 999 for one shown greyed.</summary>
    public int[] PartMarks(IReadOnlyList<string> values)
    {
        var fixedParts = behav?.FixParts ?? [];
        return values.Select(v =>
        {
            bool greyed = (Enum.TryParse<InnerType>(v, out var inner) && Enum.GetNames<InnerType>().Contains(v) && fixedParts.Contains(inner))
                || (v == nameof(InnerType.other) && CheckOtherItem());
            return greyed ? Kuon.Talk.TalkChoice.ChoiceDiactive : Kuon.Talk.TalkChoice.TouchChoiceAlways;
        }).ToArray();
    }

    /// <summary>Every owned other accessory's slot is fixed (and she owns one).</summary>
    public bool CheckOtherItem()
    {
        var owned = Save?.ProductData.GetUnlockItemList(Kind.Clothes) ?? [];
        var slots = owned.Select(Clothes.GetCloth).OfType<ClothesInfo.TableParam>()
            .Where(r => r.type == ClothesInfo.Types.Type.other).Select(r => r.innerType).Distinct().ToList();
        var fixedParts = behav?.FixParts ?? [];
        return slots.Count > 0 && slots.Count(fixedParts.Contains) == slots.Count;
    }

    // ---- the character's hooks

    public override void Start()
    {
        BeginRun();
        CoordLog.Log("シチュエーションお着換えの開始");
        var data = Save?.CharacterData.OkigaeData ?? new OkigaeUserData();
        behav = new CoordinateBehaviour(stateData, data.FixParts);
        Clothes.InitializeInnerTypeItems(true);
        Clothes.ApplyColorChange();
        combination.CreateLikeData(data.CoordinateRecord);
        combination.CreateCombination(data.CoordinateRecord);
        if (!data.FixParts.Contains(InnerType.ring)) data.FixParts.Add(InnerType.ring);
        currentSituation = Known(DataBase.Instance?.SceneContext.SituationOkigaeArg ?? Situation.Dating);
        Restart();
    }

    /// <summary>A situation outside the three is a date, throughout: talks, likes and the stored outfit.</summary>
    public static Situation Known(Situation situation)
    {
        if (Enum.IsDefined(situation)) return situation;
        CoordLog.LogWarning($"シチュエーション{(int)situation}は不明なためデートとします");
        return Situation.Dating;
    }

    public override void End()
    {
        base.End();
        EndRun();
    }

    private int BySituation(TalkLabel dating) => (int)dating + (int)currentSituation;

    // ---- the states

    protected override void EnterFirst()
    {
        Talk(BySituation(TalkLabel.SO_WAIT_DATING_), () => Request(OkigaeState.BeforeOkigae));
        Save?.CharacterData.SaveCurrentClothes();
        behav?.ClearClothPool();
    }

    protected override void Draw()
    {
        if (behav == null) return;
        var coord = new OkigaeCoordinateGenerator(Worn, behav, new CoordinateData.GenerateRule(), combination).Generate(currentSituation);
        PutOn(coord, () => Request(OkigaeState.AfterOkigae));
    }

    protected override void AfterOkigae()
    {
        var coord = behav?.CurrentCoord;
        string comment = coord == null ? "" : GetCoordinateComment(coord);
        CoordLog.Log("シチュエーションお着換えコメント:" + comment);
        Talk((int)TalkLabel.SO_HOW_1_, () => Ask(BySituation(TalkLabel.SO_HOW_DATING_), OnRating), [comment]);
    }

    /// <summary>
    /// The outfit on show becomes hers: it joins the record and the likes at once, and the record, the experience
    /// and the flag are saved together, so a quit right after loses nothing.
    /// </summary>
    protected override void EnterGood()
    {
        var data = Save?.CharacterData;
        bool changed = false;
        if (behav != null && Clothes.CoordInfo.ExpSheet.Param.FirstOrDefault(r => r.Mode == CoordinateInfo.Exp.Mode.SituationOkigae) is { } exp)
            changed = behav.AddExp(exp.Exp, exp.LimitExp);
        if (changed) Talk((int)TalkLabel.SO_LEVEL_UP, () => Request(OkigaeState.Exit), behav!.GetLevelUpComment().Cast<object>().ToArray());
        else Talk(BySituation(TalkLabel.SO_END_DATING_), () => Request(OkigaeState.Exit));
        if (data == null) return;
        data.WearFashionShowCood = false;
        if (behav?.CurrentCoord is { } coord)
        {
            coord.Situation = currentSituation;
            if (!combination.Accept(data.OkigaeData, coord)) RecordServices.RequestSave();
        }
        else RecordServices.RequestSave();
    }

    protected override void EnterAnother()
    {
        Talk((int)TalkLabel.SO_CHANGE_ANOTHER_, () => Request(OkigaeState.BeforeOkigae));
        if (Worn.TryGetValue(InnerType.Clothes, out var cloth)) behav?.AddClothPool(cloth.Id);
    }

    protected override int[] GenerateSpecified(CoordinateBehaviour behaviour, CoordinateData.GenerateRule rule) =>
        new OkigaeSpecifiedCoordinateGenerator(Worn, rule, behaviour, combination)
            .Generate(behaviour.SpecifiedParts, behaviour.SpecifiedCommand, currentSituation);

    private void Quit() => Talk((int)TalkLabel.SO_EXIT_, () =>
    {
        // the change and LoadEndCallBack follow behind the overlay after she is back in the home state
        PutStashBack(LoadEndCallBack);
        Request(OkigaeState.Exit);
    });

    public void EndOkigae()
    {
        stateData.character?.OnChangeState((int)Character.State.Normal);
        stateData.modelRaycaster?.Refresh();
    }

    public void LoadEndCallBack()
    {
        if (Save?.CharacterData.ResumeFromCoordClothes() == true) SaveSystem.Instance?.Save();
        stateData.modelRaycaster?.Refresh();
    }

    // ---- the comment

    /// <summary>A comment for the outfit's pair of rules (or either of them), else a general one; "" when there is none.</summary>
    public static string GetCoordinateComment(CoordinateData coord)
    {
        var sheet = Clothes.CoordInfo.Comment_OkigaeSheet.Param;
        var rule = coord.Rule ?? new CoordinateData.GenerateRule();
        int personality = Save?.CharacterData.PersonalityIndex ?? 0;
        string Text(CoordinateInfo.Comment_OkigaeParam row) => personality < row.Comment.Count ? row.Comment[personality] ?? "" : "";
        var rows = sheet.Where(r => r.Rule == rule.RuleParts && r.RuleCloth == rule.RuleCloth).ToList();
        if (rows.Count == 0) rows = sheet.Where(r => r.Rule == rule.RuleParts || r.RuleCloth == rule.RuleCloth).ToList();
        string text = rows.Count > 0 ? Text(RandUtil.LotElement(rows)) : "";
        if (text == "")
        {
            var general = sheet.Where(r => r.Rule == CoordinateInfo.RuleParts.Rule.FullRandom).ToList();
            if (general.Count > 0) text = Text(RandUtil.LotElement(general));
        }
        if (text == "") CoordLog.LogWarning($"お着換えコメントが見つかりません: {rule.RuleParts} {rule.RuleCloth}");
        return text;
    }
}
