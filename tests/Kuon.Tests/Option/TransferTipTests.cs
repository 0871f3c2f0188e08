/*
 * Opens the option scene with the tip still unseen: at level 11 both the tutorial record and the
 * dialog must report it, at level 10 neither.
 */
using Kuon.Data.Master;

namespace Kuon.Tests.Option;

/// <summary>The transfer tip the option scene plays on arrival at the final stage.</summary>
public sealed class TransferTipTests
{
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void The_transfer_tip_shows_once_on_arrival_at_the_final_stage(int now, bool shows)
    {
        using var o = new OptionRig(d => { d.CharacterData.RelationLevel = now; d.CharacterData.NowRelationLevel = now; }, tipSeen: false);
        var tutorial = Kuon.Frame.Tutorial.TutorialSystem.Instance!;
        Assert.Equal(shows, tutorial.ChekcTutorialEx(TutorialInfo.Ex.TutoEx.Transfer_tutorial));
        // A missing dialog counts as not playing.
        Assert.Equal(shows, tutorial.TutorialDialog?.IsPlay ?? false);
    }
}
