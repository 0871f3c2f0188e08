using Kuon.Data.Records;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>The weather button: pressable with its key, marked until the weather popup was first opened.</summary>
public sealed class WeatherButtonController : FunctionButtonController
{
    public const int MyNumber = 2;

    public override int Number => MyNumber;

    public override (bool, bool, ImageTag, ColorTag) State()
    {
        if (!HomeKeys.Has(HomeKeys.Weather)) return (false, false, ImageTag.deactive_M, ColorTag.Deactive_sub);
        bool badge = RecordServices.CurrentSaveData()?.OptionData.WeatherOption.WeatherCheck != true;
        return (true, badge, ImageTag.Button_no_M, ColorTag.No_sub);
    }
}
