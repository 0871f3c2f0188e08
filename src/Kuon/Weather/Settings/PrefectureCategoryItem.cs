using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Weather.Settings;

/// <summary>A city of the area list: a button that chooses its area code.</summary>
public sealed class PrefectureCategoryItem : Component
{
    public delegate void Callback(string name, CityNumberInfo.APICityNumberParam cityParam);

    public Text? title;
    public CityNumberInfo.APICityNumberParam? cityParam;
    private Callback? callback;

    public Text? Title => title;

    public void Init(CityNumberInfo.APICityNumberParam param, string text, Callback callBack)
    {
        cityParam = param;
        if (title != null) title.Value = text;
        callback = callBack;
    }

    /// <summary>Bound to the button.</summary>
    public void OnPush()
    {
        if (cityParam != null) callback?.Invoke(title?.Value ?? "", cityParam);
    }
}
