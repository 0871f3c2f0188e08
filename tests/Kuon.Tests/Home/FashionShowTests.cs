using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Home;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Label = Kuon.Home.CharaStateFashionShow.TalkLabel;
using RandomRule = Kuon.Data.Master.CoordinateInfo.RandomRule.Rule;
using SpecCommand = Kuon.Closet.Outfit.CoordinateBehaviour.SpecCommand;

namespace Kuon.Tests.Home;

/// <summary>The fashion show walked through headless: its talks, choices, part changes, keeping an outfit and the ways out.</summary>
public class FashionShowTests
{
    /// <summary>Starts the show and waits for the first outfit's question.</summary>
    private static void ToFirstOutfit(OutfitShowRig r)
    {
        r.BeginShow();
        r.UntilShow(Label.FS_WAIT_);
        r.End();
        r.UntilShow(Label.FS_HOW_1_);
    }

    [Fact]
    public void A_show_stashes_her_outfit_comments_on_each_one_and_ends_with_her_own_outfit_back()
    {
        using var r = new OutfitShowRig();
        int stateBefore = r.Provider.Animator!.GetInteger("State");
        r.BeginShow();
        Assert.Equal([InnerType.ring], r.Show.Behaviour!.FixParts);
        Assert.True(r.Choices.isShortChoice);
        Assert.Equal((Ident.FashionShow, (int)Label.FS_WAIT_), r.Last);
        Assert.Equal(OutfitShowRig.Worn, OutfitShowRig.Save.CharacterData.GetMainCloth());
        r.End();
        r.UntilShow(Label.FS_HOW_1_);
        Assert.True(r.Settled);
        Assert.True(r.Provider.fashionShowWall!.ActiveSelf);
        Assert.True(r.Talk.InputDisabled);
        var comment = Assert.IsType<string>(Assert.Single(r.LastArgs!));
        var sheet = ClothesData.Instance.CoordInfo.CommentSheet.Param;
        Assert.Contains(sheet, row => row.Comment.Contains(comment));
        Assert.NotEqual(OutfitShowRig.Worn, OutfitShowRig.Save.CharacterData.ClothesIds);
        Assert.True(OutfitShowRig.Save.CharacterData.WearFashionShowCood);
        Assert.Equal(stateBefore, r.Provider.Animator.GetInteger("State"));

        r.Choose(3);
        r.UntilShow(Label.FS_COORD_EXIT_);
        r.End();
        r.UntilHome();
        Assert.Equal(global::Kuon.Home.Character.State.Normal, r.Character.NowState);
        Assert.Equal(OutfitShowRig.Worn, OutfitShowRig.Save.CharacterData.ClothesIds);
        Assert.Equal(OutfitShowRig.Worn.Order(), r.Character.ModelDic.Values.Select(m => m.Id).Order());
        Assert.False(r.Provider.fashionShowWall.ActiveSelf);
        Assert.False(r.Choices.isShortChoice);
        Assert.False(r.Talk.InputDisabled);
        Assert.True(r.H.Rig.StepUntilWritten(() => !r.H.Rig.ReadSaveData().CharacterData.WearFashionShowCood), "the end was not saved");
        Assert.Equal(OutfitShowRig.Worn, r.H.Rig.ReadSaveData().CharacterData.ClothesIds);
    }
}
