/*
 * Works out how the diet entry of the function panel looks; the base class calls State at start
 * and on enabling and passes the result on. The checks run in order: diet key, level, then
 * tutorial step and newest weight record.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Frame.Util;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>The diet button: inviting above level 10 until its tutorial is done and while today's weight is not recorded.</summary>
public sealed class DietButtonController : FunctionButtonController
{
    public const int MyNumber = 0;
    public const int TutorialDone = 9;

    public override int Number => MyNumber;

    public override (bool, bool, ImageTag, ColorTag) State()
    {
        if (!HomeKeys.Has(HomeKeys.Diet)) return (false, false, ImageTag.deactive_M, ColorTag.Deactive_sub);
        if (HomeKeys.NowLevel <= 10) return (true, false, ImageTag.Button_no_M, ColorTag.No_sub);
        var diet = SaveSystem.Instance?.DietData;
        // Without saved diet data the step counts as 0, so the badge shows.
        int tuto = diet?.DietTutoState ?? 0;
        bool badge = tuto < TutorialDone;
        // Compares dates only, so a record from any hour of today counts.
        bool today = diet != null && diet.WeightReco.GetNewestDate().Date == DateTimeEx.Today;
        if (today && !badge) return (true, false, ImageTag.Button_no_M, ColorTag.No_sub);
        return (true, badge, ImageTag.Button_yes_M, ColorTag.Yes_sub);
    }
}
