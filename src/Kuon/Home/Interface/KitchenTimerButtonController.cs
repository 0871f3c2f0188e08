/*
 * Works out the button's flags, image and colour by falling through three cases: no key, level 10
 * or below, and above level 10, where the tutorial state decides the second flag.
 */
using Kuon.Data.Records;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>The kitchen-timer button: pressable with its key, marked above level 10 until its tutorial is done.</summary>
public sealed class KitchenTimerButtonController : FunctionButtonController
{
    public const int MyNumber = 1;

    public override int Number => MyNumber;

    public override (bool, bool, ImageTag, ColorTag) State()
    {
        if (!HomeKeys.Has(HomeKeys.KitchenTimer)) return (false, false, ImageTag.deactive_M, ColorTag.Deactive_sub);
        if (HomeKeys.NowLevel <= 10) return (true, false, ImageTag.Button_no_M, ColorTag.No_sub);
        // Without a save the state counts as 0, so the badge shows.
        bool badge = (RecordServices.CurrentSaveData()?.KitchenTimerData.TutorialKitchenTimerState ?? 0) <= 2;
        return (true, badge, ImageTag.Button_no_M, ColorTag.No_sub);
    }
}
