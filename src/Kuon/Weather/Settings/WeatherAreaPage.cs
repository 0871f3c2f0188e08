using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Option;

namespace Kuon.Weather.Settings;

/// <summary>
/// The area page over the weather settings: the region → prefecture → city list for the slot being chosen and the
/// delete button. While it is not shown its list stays collapsed.
/// </summary>
public sealed class WeatherAreaPage : OptionPage
{
    public const string CannotDelete = "削除できません。";
    public const string DeleteQuestion = "登録エリアを削除します。\nよろしいですか？";

    private int selectAreaNo = -1;
    public WeatherAreaCategoryList? weatherAreaCategoryList;
    public WeatherInfoSetting? weatherInfoSetting;
    /// <summary>The shown part of the page: active exactly while the page is up.</summary>
    public GameObject? offset;
    public GameObject? backObject;

    public int SelectAreaNo { get => selectAreaNo; set => selectAreaNo = value; }

    public void OnClick(int num)
    {
        selectAreaNo = num;
        Enable(FadeType.SlideLeft);
        weatherInfoSetting?.SlideLeft();
    }

    public void OnBack()
    {
        selectAreaNo = -1;
        weatherInfoSetting?.SetAreaText();
        Disable(FadeType.SlideRight);
        weatherInfoSetting?.SlideRight();
    }

    /// <summary>Deletes the slot being chosen; one area always stays registered.</summary>
    public void ClearSetting()
    {
        var setting = weatherInfoSetting;
        if (setting == null) return;
        var dialogs = DialogSystem.Instance;
        if (setting.TmpSaveDataFirst.Length == 0 || setting.TmpSaveDataSecond.Length == 0)
        {
            dialogs?.Show(CannotDelete, "OK", null, DialogSystem.Layout.Title);
            return;
        }
        dialogs?.Show(DeleteQuestion, ["はい", "いいえ"], no =>
        {
            if (no != 0) return;
            if (selectAreaNo == 0) setting.TmpSaveDataFirst = setting.TmpSaveDataSecond;
            if (selectAreaNo is 0 or 1) setting.TmpSaveDataSecond = "";
            OnBack();
        }, DialogSystem.Layout.Title);
    }

    protected internal override void Update()
    {
        bool shown = offset != null && offset.ActiveInHierarchy;
        if (!shown)
        {
            weatherAreaCategoryList?.CloseAllCategoryItem();
            return;
        }
        if (backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }
}
