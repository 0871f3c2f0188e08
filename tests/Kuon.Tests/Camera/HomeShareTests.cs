using Kuon.Camera;
using Category = Kuon.Share.ShareRewardUtil.Category;

namespace Kuon.Tests.Camera;

public class HomeShareTests
{
    [Fact]
    public void The_home_share_button_leaves_the_talk_choices_out_while_the_fashion_show_runs()
    {
        using var r = new Kuon.Tests.Home.OutfitShowRig();
        var share = Kuon.Engine.Core.EngineObject.FindObjectOfType<ShareController>()!;
        Assert.Equal(Category.Photo, share.category);
        Assert.Same(r.Choices, share.talkChoice);
        Assert.False(share.isHideChoice);
        r.BeginShow();
        Assert.True(share.isHideChoice);
        r.End();
        r.UntilShow(Kuon.Home.CharaStateFashionShow.TalkLabel.FS_HOW_1_);
        r.Choose(3);
        r.UntilShow(Kuon.Home.CharaStateFashionShow.TalkLabel.FS_COORD_EXIT_);
        r.End();
        r.UntilHome();
        Assert.False(share.isHideChoice);
    }
}
