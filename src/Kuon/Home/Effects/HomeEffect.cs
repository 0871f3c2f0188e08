using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Frame.Effects;
using Kuon.Frame.Util;
using Kuon.Weather;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using EffectTag = Kuon.Data.Master.EffectInfo.Data.Tag;

namespace Kuon.Home.Effects;

/// <summary>
/// The decorative particle effect behind the character, chosen by the user, with the effect service's cool-time and
/// weather overlays; a new hourly forecast refreshes the weather effect's particles.
/// </summary>
public sealed class HomeEffect : Component
{
    public const int NoEffect = (int)EffectTag.None;
    public const int WeatherFunctionKey = 100100;

    /// <summary>Which effects the screen loads in advance.</summary>
    public EffectSystem.LoadType loadType = EffectSystem.LoadType.SaveData;
    /// <summary>The effect to play; none stands for the saved one.</summary>
    public int tag = NoEffect;
    private bool listening;

    public int Tag => tag;

    /// <summary>Gives the effect files their two behaviours by name; once per engine.</summary>
    public static void Register()
    {
        EffectBehaviours.Register(HomeEffect_haloween_moon.BehaviourName, (go, _) => go.AddComponent<HomeEffect_haloween_moon>());
        EffectBehaviours.Register(HomeEffect_sound.BehaviourName, HomeEffect_sound.Attach);
    }

    protected internal override void Awake()
    {
        Load();
        WeatherConnect.WeatherConnectEvent.AddListener(OnWeatherConnect);
        listening = true;
    }

    protected internal override void OnDestroy()
    {
        // the event belongs to the process: a listener left behind would outlive every home
        if (listening) WeatherConnect.WeatherConnectEvent.RemoveListener(OnWeatherConnect);
        listening = false;
    }

    private static SaveData? Save => RecordServices.CurrentSaveData();

    private void Load()
    {
        var es = EffectSystem.Instance;
        if (es == null) return;
        if (tag != NoEffect)
        {
            es.LoadEffect((EffectTag)tag);
            return;
        }
        tag = SavedEffect(es);
        LoadByType(es);
    }

    // the saved effect when it can be shown; a damaged or unowned one shows nothing and the home goes on
    private static int SavedEffect(EffectSystem es)
    {
        var save = Save;
        if (save == null) return NoEffect;
        int id = (int)save.UserData.HomeEffectId;
        if (id == NoEffect) return NoEffect;
        if (!es.HomeEffectInfo.ContainsKey((EffectTag)id))
        {
            Debug.WithLogOn(() => Debug.LogWarning($"The saved home effect {id} has no effect row; none is shown"));
            return NoEffect;
        }
        if (!save.ProductData.HasItemUnlockKey(Kind.Effect, id))
        {
            Debug.WithLogOn(() => Debug.LogWarning($"The saved home effect {id} is not held; none is shown"));
            return NoEffect;
        }
        return id;
    }

    private void LoadByType(EffectSystem es)
    {
        es.ClearEffectCache();
        var products = Save?.ProductData;
        switch (loadType)
        {
            case EffectSystem.LoadType.None:
                return;
            case EffectSystem.LoadType.SaveData:
                if (tag != NoEffect && products?.HasItemUnlockKey(Kind.Effect, tag) == true) es.LoadEffect((EffectTag)tag);
                return;
            case EffectSystem.LoadType.Have:
                foreach (var id in es.HomeEffectInfo.Keys)
                    if (id != Data.Master.EffectInfo.Data.Tag.None && products?.HasItemUnlockKey(Kind.Effect, (int)id) == true) es.LoadEffect(id);
                return;
            default:
                foreach (var id in es.HomeEffectInfo.Keys) es.LoadEffect(id);
                return;
        }
    }

    public void Play() => Play(tag);

    /// <summary>Plays an effect without making it this holder's own (a preview).</summary>
    public void Play(int effect)
    {
        var es = EffectSystem.Instance;
        if (es == null) return;
        es.PlayHomeEffect(Transform, (EffectTag)effect);
        es.SetExEffect(Transform, GameScene.IsCoolTime);
        es.SetWeatherEffect(Transform, EffectSystem.WeatherEffectType);
    }

    public void SetTag(int effect)
    {
        tag = effect;
        Load();
    }

    public void Destroy() => EffectSystem.Instance?.DestroyEffect(Transform);

    // a new hourly forecast: the weather effect shows the weather now
    private void OnWeatherConnect(WeatherConnect.ConnectEventData data)
    {
        if (data.ConnType != WeatherConnect.ConnectType.Hourly) return;
        if (Save?.UserData.HomeEffectId != Data.Master.EffectInfo.DataTag.Tag.Weather) return;
        EffectSystem.WeatherEffectType = CurrentWeather();
        Play();
    }

    private static EffectSystem.EffectFourType CurrentWeather()
    {
        int t = WeatherChecker.Instance.GetCurrentWeatherTag(true);
        return t is >= 0 and <= 3 ? (EffectSystem.EffectFourType)t : EffectSystem.EffectFourType.None;
    }

    /// <summary>
    /// The home's part of its load end: the weather for the weather effect (refreshed when the stored hourly forecast
    /// is for another area), the weather comments of the next talks, then this effect and the dated event effect.
    /// </summary>
    public void HomeLoadEnd()
    {
        var save = Save;
        if (save != null && save.ProductData.HasItemUnlockKey(Kind.Function, WeatherFunctionKey))
        {
            if (save.UserData.HomeEffectId == Data.Master.EffectInfo.DataTag.Tag.Weather)
            {
                if (WeatherData.GetWeatherData() is { } weather && !weather.IsSameArea(WeatherData.LocationEnum.Area1, WeatherConnect.ConnectType.Hourly))
                {
                    WeatherAccesser.Instance.UpdateWeatherDataDaily(WeatherData.LocationEnum.Area1);
                    WeatherAccesser.Instance.UpdateWeatherDataHourly(WeatherData.LocationEnum.Area1);
                }
                EffectSystem.WeatherEffectType = CurrentWeather();
            }
            WeatherChecker.Instance.ChoiceHightouchComment = true;
            WeatherChecker.Instance.ChoiceTommorowComment = true;
        }
        Play();
        EffectSystem.Instance?.EventEffect(Transform, DateTimeEx.Now);
    }

    /// <summary>The effect holder behind the character, stretched over the screen.</summary>
    public static HomeEffect Build(Transform parent, EffectSystem.LoadType loadType)
    {
        var go = GameObject.CreateUI("HomeEffect", parent);
        go.RectTransform!.Stretch();
        return go.AddComponent<HomeEffect>(h => h.loadType = loadType);
    }
}
