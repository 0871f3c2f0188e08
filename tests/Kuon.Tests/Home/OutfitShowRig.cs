using Kuon.Closet.Outfit;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using ClothesType = Kuon.Data.Master.ClothesInfo.Types.Type;

namespace Kuon.Tests.Home;

/// <summary>
/// The home with its recording talk engine, walked through the fashion show or the situation dressing: talks are
/// ended and choices answered as the user would, and the overlay's outfit changes are waited for.
/// </summary>
public sealed class OutfitShowRig : IDisposable
{
    /// <summary>Her dress, hair, eyes, earrings and a mole.</summary>
    public static readonly int[] Worn = [11000, 12000, 13000, 17010, 19330];
    public static readonly DateTime Noon = new(2026, 5, 10, 12, 0, 0);

    public HomeHarness H { get; }

    public OutfitShowRig(Action<SaveData>? setup = null, DateTime? now = null, int seed = 3)
    {
        H = new HomeHarness(d =>
        {
            d.CharacterData.ClothesIds = Worn.ToList();
            // the show's first-time notice is seen
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.FashionBegin);
            setup?.Invoke(d);
        }, now: now ?? Noon);
        RandomGen.Seed(seed);
    }

    public global::Kuon.Home.Character Character => H.Character;
    public CharaStateFashionShow Show => Character.CharaStateFashionShow!;
    public CharaStateOkigae Dressing => Character.CharaStateOkigae!;
    public CharacterStateProvider Provider => Character.stateData!;
    public TalkChoice Choices => Provider.talkChoice!;
    public RecordingHomeTalk Talk => H.Talk;
    public static SaveData Save => HomeHarness.Save;
    public (Ident Identifier, int Id) Last => Talk.Played.Count == 0 ? default : (Talk.Played[^1].Identifier, Talk.Played[^1].Id);
    public object[]? LastArgs => Talk.Args.Count == 0 ? null : Talk.Args[^1];

    public void Step(int frames = 1) => H.Rig.Step(frames);

    /// <summary>Gives the save every item of the pack's wardrobe (situation dressing draws only owned ones).</summary>
    public static void OwnAll(SaveData d)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Kuon.Tests.Data.Master.TempContent.PackRoot, "Assets", "ClothesInfo.json")));
        foreach (var row in doc.RootElement.GetProperty("Table").EnumerateArray())
            d.ProductData.AddItemUnlockKey(Kuon.Data.Master.ProductInfo.Item.Contains.Clothes, row.GetProperty("id").GetInt32());
    }

    public void BeginShow()
    {
        Character.OnChangeState((int)global::Kuon.Home.Character.State.FashionShow);
        Step();
    }

    /// <summary>Begins the show and waits for her question about the first outfit.</summary>
    public void ToFirstOutfit()
    {
        BeginShow();
        UntilShow(CharaStateFashionShow.TalkLabel.FS_WAIT_);
        End();
        UntilShow(CharaStateFashionShow.TalkLabel.FS_HOW_1_);
    }

    public void BeginDressing(CharaStateOkigae.Situation situation)
    {
        Kuon.Data.Master.DataBase.Instance!.SceneContext.SituationOkigaeArg = situation;
        Character.OnChangeState((int)global::Kuon.Home.Character.State.Okigae);
        Step();
    }

    /// <summary>Waits for talk <paramref name="entry"/> of <paramref name="ident"/> to be the one playing.</summary>
    public void Until(Ident ident, int entry, int max = 1200)
    {
        if (!H.Rig.StepUntil(() => Talk.IsTalk && Last == (ident, entry), max))
            throw new Xunit.Sdk.XunitException($"talk {ident} {entry} did not play; the last was {Last.Identifier} {Last.Id}");
    }

    public void UntilShow(CharaStateFashionShow.TalkLabel label) => Until(Ident.FashionShow, (int)label);
    public void UntilDressing(CharaStateOkigae.TalkLabel label) => Until(Ident.SituationOkigae, (int)label);

    public void End()
    {
        Talk.End();
        Step();
    }

    public void Choose(int index)
    {
        Choices.OnChoice(index);
        Step();
    }

    /// <summary>The texts of the touch choices on show, in order.</summary>
    public string[] Shown => Choices.Items.Where(i => i is { IsShown: true }).Select(i => i!.Text!.Value).ToArray();
    public string[] ShownValues => Choices.Items.Where(i => i is { IsShown: true }).Select(i => i!.Value).ToArray();

    public bool Settled => LoadSystem.Instance is { IsLoadingUI: false } && Character.IsLoadEnd;

    public void UntilHome(int max = 1500)
    {
        if (!H.Rig.StepUntil(() => Character.IsStateNormal && Settled, max))
            throw new Xunit.Sdk.XunitException($"she did not come back to the home; state {Character.NowState}");
        Step(2);
    }

    public int IdIn(Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType slot) => Character.ModelDic.TryGetValue(slot, out var m) ? m.Id : 0;

    /// <summary>The page and index of a part-menu choice whose part she wears (or not), if any.</summary>
    public (int Page, int Index)? PartWhere(Func<ClothesType, bool> wanted, Func<bool, bool> worn, CoordinateBehaviour b)
    {
        for (int page = 0; page < CoordinateBehaviour.PartsValue.Length; page++)
            for (int i = 0; i < CoordinateBehaviour.PartsValue[page].Length; i++)
            {
                var v = CoordinateBehaviour.PartsValue[page][i];
                if (!CharaStateOutfitBase.TypeOf(v, out var type) || !wanted(type)) continue;
                if (worn(b.IsEquipedParts(type))) return (page, i);
            }
        return null;
    }

    /// <summary>From page 0 of the part menu, turns to <paramref name="page"/> with "another".</summary>
    public void TurnTo(int page)
    {
        for (int p = 0; p < page; p++) Choose(CoordinateBehaviour.PartsValue[p].Length - 1);
    }

    public void Dispose() => H.Dispose();
}
