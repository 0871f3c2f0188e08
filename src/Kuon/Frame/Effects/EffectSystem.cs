using System.Numerics;
using DataTag = Kuon.Data.Master.EffectInfo.Data.Tag;
using TouchTag = Kuon.Data.Master.EffectInfo.TouchData.Tag;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Frame.Effects;

/// <summary>
/// Shows the particle effects around the character: the home effect with its weather, cool-time and
/// time-mask variants, the date effects, and the touch effects with their looping preview. Callers decide
/// what to show; the effects are children of the callers' holder objects and die with them.
/// </summary>
public sealed class EffectSystem : SingletonMono<EffectSystem>
{
    public enum EffectFourType { Sun = 0, Rain = 1, Cloud = 2, Snow = 3, None = 4 }

    /// <summary>Which home effects a screen loads in advance.</summary>
    public enum LoadType { None = 0, SaveData = 1, Have = 2, All = 3 }

    /// <summary>The particles of one touch effect: the swipe trail and five tap bursts.</summary>
    public sealed class TouchEffects
    {
        public ParticleSystem? Strap;
        public ParticleSystem?[] Tap = new ParticleSystem?[5];
    }

    public const string EffectFolder = "Effect/";
    public const string SwipeAsset = "PS_swipe";
    public const string TapAsset = "PS_touch_eff";
    private const float PreviewPathSeconds = 2.5f;
    private const float PreviewReturnSeconds = 0.1f;

    /// <summary>The weather the weather effect shows; set by its callers.</summary>
    public static EffectFourType WeatherEffectType { get; set; } = EffectFourType.None;

    private readonly Dictionary<DataTag, EffectInfo.DataParam> homeEffectInfo = new();
    private readonly Dictionary<DataTag, Prefab?> effectData = new();
    private readonly Dictionary<TouchTag, EffectInfo.TouchDataParam> touchEffectInfo = new();
    private readonly Dictionary<TouchTag, TouchEffects> touchEffectData = new();
    private ParticleSystem? touchEffectPreviewObject;
    private Vector3 touchEffectPreviewFromPos;
    private readonly Vector3[] touchEffectPreviewToPoss = new Vector3[3];
    private Tween? touchEffectPreviewTweener;
    private float touchEffectPreviewlifeTime;
    private DataTag nowTag = DataTag.None;
    private TouchTag nowTouchTag = TouchTag.Default;
    private readonly List<ParticleSystem> normalParticleList = new(), coolParticleList = new();
    private GameObject? parentObj;
    private GameObject? maskEffect;
    private readonly List<ParticleSystem> sunParticleList = new(), rainParticleList = new(), cloudParticleList = new(),
        snowParticleList = new(), noneParticleList = new();
    private IHomeEffectSound? sound;

    static EffectSystem() => EngineHooks.OnShutdown(() => WeatherEffectType = EffectFourType.None);

    public IReadOnlyDictionary<DataTag, EffectInfo.DataParam> HomeEffectInfo => homeEffectInfo;
    public IReadOnlyDictionary<DataTag, Prefab?> EffectData => effectData;
    public IReadOnlyDictionary<TouchTag, EffectInfo.TouchDataParam> TouchEffectInfo => touchEffectInfo;
    public DataTag NowTag => nowTag;
    public TouchTag NowTouchTag { get => nowTouchTag; set => nowTouchTag = value; }

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        Initialize();
        SceneSwitchHooks.ResetEffects = () => Instance?.Reset();
    }

    public void Initialize()
    {
        WeatherEffectType = EffectFourType.None;
        if (RecordServices.CurrentSaveData() is { } save)
        {
            nowTag = (DataTag)save.UserData.HomeEffectId;
            nowTouchTag = save.UserData.TouchEffectId;
        }
        homeEffectInfo.Clear();
        touchEffectInfo.Clear();
        var info = MasterDataLoader.Load<EffectInfo>(MasterDataTables.PathOf(typeof(EffectInfo)));
        if (info == null) return;
        foreach (var row in info.DataSheet.Param) homeEffectInfo[row.id] = row;
        foreach (var row in info.TouchDataSheet.Param) touchEffectInfo[row.id] = row;
    }

    // ---- home effects ----

    public void LoadEffect(DataTag tag)
    {
        if (tag == DataTag.None || effectData.ContainsKey(tag) || !homeEffectInfo.TryGetValue(tag, out var row)) return;
        effectData[tag] = Assets.Load<Prefab>(EffectFolder + row.path);
    }

    public void PlayHomeEffect(Transform parent, EffectInfo.DataTag.Tag tag) => PlayHomeEffect(parent, (DataTag)tag);

    /// <summary>
    /// Replaces the holder's effect. With an effect whose asset is missing the current one stays shown,
    /// and so <see cref="NowTag"/> keeps naming it.
    /// </summary>
    public void PlayHomeEffect(Transform parent, DataTag tag)
    {
        if (tag == DataTag.None || !homeEffectInfo.ContainsKey(tag))
        {
            nowTag = DataTag.None;
            DestroyEffect(parent);
            return;
        }
        LoadEffect(tag);
        if (effectData.GetValueOrDefault(tag) is not { } asset) return;
        nowTag = tag;
        DestroyEffect(parent);
        asset.Instantiate(parent);
        sound = null; // the new effect registers its own
    }

    public void DestroyEffect(Transform parent)
    {
        foreach (var child in parent.Children.ToArray()) Destroy(child.GameObject);
        ClearLists();
    }

    private void ClearLists()
    {
        normalParticleList.Clear(); coolParticleList.Clear();
        sunParticleList.Clear(); rainParticleList.Clear(); cloudParticleList.Clear(); snowParticleList.Clear(); noneParticleList.Clear();
    }

    public void SetEffectSound(IHomeEffectSound? value) => sound = value;

    /// <summary>The registered sound-driven effect, or none.</summary>
    public IHomeEffectSound? Sound => sound;

    /// <summary>Forgets the loaded home effects (a screen about to load its own set).</summary>
    public void ClearEffectCache() => effectData.Clear();

    /// <summary>Passes the microphone level on to the sound-driven effect when it is the one shown.</summary>
    public void SetVolume(float level)
    {
        if (nowTag == DataTag.Sound && sound != null) sound.SetVolume(level);
    }

    /// <summary>Adds the date effect of 7 July or 11 December over the current effect; the date argument is not read.</summary>
    public void EventEffect(Transform parent, DateTime date)
    {
        var now = DateTimeEx.Now;
        var key = now.Month.ToString() + now.Day.ToString();
        if (key == "77") PlayEventHomeEffect(parent, DataTag.Tanabata);
        else if (key == "1211") PlayEventHomeEffect(parent, DataTag.Lilac);
    }

    public void PlayEventHomeEffect(Transform parent, DataTag tag)
    {
        if (tag == DataTag.None || !homeEffectInfo.ContainsKey(tag))
        {
            PlayHomeEffect(parent, tag);
            return;
        }
        LoadEffect(tag);
        effectData.GetValueOrDefault(tag)?.Instantiate(parent);
    }

    // ---- weather effect ----

    public bool CheckWeatherEffect() => nowTag == DataTag.Weather;

    public void SetWeatherEffect(Transform parent, EffectFourType type)
    {
        if (!CheckWeatherEffect()) return;
        if (!IsLive(parentObj) || sunParticleList.Count == 0 || rainParticleList.Count == 0 || cloudParticleList.Count == 0 ||
            snowParticleList.Count == 0 || noneParticleList.Count == 0)
        {
            SourtWeatherEffectParticleSystem(parent);
            parentObj = parent.GameObject;
        }
        SearchWeatherTimeMask(parent, type == EffectFourType.Cloud);
        // the shown group plays and the four others stop; any other value shows the "none" group
        var lists = new[] { sunParticleList, rainParticleList, cloudParticleList, snowParticleList, noneParticleList };
        int shown = type is EffectFourType.Sun or EffectFourType.Rain or EffectFourType.Cloud or EffectFourType.Snow ? (int)type : 4;
        for (int i = 0; i < lists.Length; i++)
            if (i != shown) HideList(lists[i]);
        ShowList(lists[shown]);
    }

    private static void HideList(List<ParticleSystem> list)
    {
        foreach (var ps in list)
        {
            if (!IsLive(ps)) continue;
            ps.Stop();
            ps.GameObject.SetActive(false);
        }
    }

    private static void ShowList(List<ParticleSystem> list)
    {
        foreach (var ps in list)
        {
            if (!IsLive(ps)) continue;
            ps.GameObject.SetActive(true);
            ps.Play();
        }
    }

    public void SourtWeatherEffectParticleSystem(Transform parent)
    {
        foreach (var (name, g) in Groups(parent))
        {
            switch (name)
            {
                case "sunny": SearchEffectSystem(sunParticleList, Subtree(g)); break;
                case "rain": SearchEffectSystem(rainParticleList, Subtree(g)); break;
                case "cloudy": SearchEffectSystem(cloudParticleList, Subtree(g)); break;
                case "snow": SearchEffectSystem(snowParticleList, Subtree(g)); break;
                case "none": SearchEffectSystem(noneParticleList, Subtree(g)); break;
            }
        }
    }

    /// <summary>The groups of the holder's effects: every child of every effect under the holder.</summary>
    private static IEnumerable<(string name, GameObject group)> Groups(Transform parent)
    {
        foreach (var fx in parent.Children.ToArray())
        {
            if (!IsLive(fx.GameObject)) continue;
            foreach (var g in fx.Children.ToArray())
                if (IsLive(g.GameObject)) yield return (g.GameObject.Name, g.GameObject);
        }
    }

    /// <summary>An object and its active descendants, depth first.</summary>
    private static List<GameObject> Subtree(GameObject root)
    {
        var list = new List<GameObject> { root };
        void Walk(Transform t)
        {
            foreach (var c in t.Children)
            {
                if (!c.GameObject.ActiveSelf || !IsLive(c.GameObject)) continue;
                list.Add(c.GameObject);
                Walk(c);
            }
        }
        Walk(root.Transform);
        return list;
    }

    /// <summary>Refills the list with the first active particle system in each object's subtree (the object first).</summary>
    public static void SearchEffectSystem(List<ParticleSystem> list, IEnumerable<GameObject> childlen)
    {
        list.Clear();
        foreach (var go in childlen)
            if (go.GetComponentInChildren<ParticleSystem>() is { } ps) list.Add(ps);
    }

    /// <summary>Shows or hides the last descendant named "time_mask", inactive ones included.</summary>
    public void SearchWeatherTimeMask(Transform parent, bool show)
    {
        GameObject? last = null;
        void Walk(Transform t)
        {
            foreach (var c in t.Children)
            {
                if (!IsLive(c.GameObject)) continue;
                if (c.GameObject.Name == "time_mask") last = c.GameObject;
                Walk(c);
            }
        }
        Walk(parent);
        last?.SetActive(show);
    }

    /// <summary>A uniformly random weather, never none.</summary>
    public static EffectFourType ChoiceWeatherEffectTag() => (EffectFourType)RandomGen.Range(0, 4);

    // ---- cool-time effect ----

    public bool CheckExEffect() => nowTag == DataTag.Alone;

    /// <summary>With the cool time running the cool group emits and the normal one fades out; without, the other way round.</summary>
    public void SetExEffect(Transform parent, bool switching)
    {
        if (!CheckExEffect()) return;
        if (!IsLive(parentObj) || normalParticleList.Count == 0 || coolParticleList.Count == 0)
        {
            SourtExEffectParticleSystem(parent);
            parentObj = parent.GameObject;
        }
        var (stop, play) = switching ? (normalParticleList, coolParticleList) : (coolParticleList, normalParticleList);
        foreach (var ps in stop) if (IsLive(ps)) ps.Stop();
        foreach (var ps in play) if (IsLive(ps)) ps.Play();
    }

    public void SourtExEffectParticleSystem(Transform parent)
    {
        foreach (var (name, g) in Groups(parent))
        {
            if (name == "wait_time") SearchEffectSystem(normalParticleList, Subtree(g));
            else if (name == "cool_time") SearchEffectSystem(coolParticleList, Subtree(g));
        }
    }

    // ---- time mask ----

    public bool CheckTimeMaskEffect() => nowTag is DataTag.Forest or DataTag.Cloudy;

    public void ChangeTimeMaskEffect(Transform parent, bool change)
    {
        SearchTimeMask(parent);
        if (IsLive(maskEffect)) maskEffect!.SetActive(change);
        if (WeatherEffectType == EffectFourType.Cloud && CheckWeatherEffect()) SearchWeatherTimeMask(parent, change);
    }

    private void SearchTimeMask(Transform parent)
    {
        if (!CheckTimeMaskEffect() || IsLive(maskEffect)) return;
        maskEffect = null;
        void Walk(Transform t)
        {
            foreach (var c in t.Children)
            {
                if (!c.GameObject.ActiveSelf || !IsLive(c.GameObject)) continue;
                if (c.GameObject.Name == "time_mask") maskEffect = c.GameObject;
                Walk(c);
            }
        }
        Walk(parent);
    }

    // ---- touch effects ----

    /// <summary>The touch particles of a tag, built once per scene under the parent and kept inactive; none for the default.</summary>
    public TouchEffects? LoadTouchEffect(Transform parent, TouchTag tag)
    {
        if (tag == TouchTag.Default) return null;
        if (touchEffectData.TryGetValue(tag, out var cached)) return cached;
        if (!touchEffectInfo.TryGetValue(tag, out var row)) return null;
        var suffix = "_" + row.path;
        var set = new TouchEffects { Strap = Spawn(SwipeAsset + suffix, parent) };
        for (int i = 0; i < set.Tap.Length; i++) set.Tap[i] = Spawn($"{TapAsset}{suffix}_{i + 1:00}", parent);
        set.Strap?.GameObject.SetActive(false);
        foreach (var t in set.Tap) t?.GameObject.SetActive(false);
        touchEffectData[tag] = set;
        return set;
    }

    private static ParticleSystem? Spawn(string asset, Transform parent)
    {
        var go = Assets.Load<Prefab>(EffectFolder + asset)?.Instantiate(parent);
        if (go == null) return null;
        return go.GetComponent<ParticleSystem>() ?? go.GetComponentInChildren<ParticleSystem>(includeInactive: true);
    }

    /// <summary>Starts the looping preview of a touch effect's trail across the parent's rectangle.</summary>
    public void PreviewTouchEffect(RectTransform parent, TouchTag tag)
    {
        if (IsLive(touchEffectPreviewObject) && tag == nowTouchTag) return;
        if (!touchEffectInfo.TryGetValue(tag, out var row)) return;
        nowTouchTag = tag;
        DestroyPreviewTouchEffect();
        var asset = EffectFolder + SwipeAsset + (tag == TouchTag.Default ? "" : "_" + row.path);
        var go = Assets.Load<Prefab>(asset)?.Instantiate(parent);
        if (go == null) return;
        foreach (var r in go.GetComponentsInChildren<ParticleSystemRenderer>(includeInactive: true)) r.SortingOrder = 0;
        var systems = go.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        touchEffectPreviewlifeTime = MathF.Max(1f, systems.Count == 0 ? 0 : systems.Max(s => s.StartLifetime.Constant));
        touchEffectPreviewObject = go.GetComponent<ParticleSystem>() ?? systems.FirstOrDefault();
        if (touchEffectPreviewObject == null)
        {
            Destroy(go);
            return;
        }
        var rect = parent.Rect;
        float z = parent.Position.Z;
        touchEffectPreviewFromPos = new Vector3(rect.XMin, 80, z);
        touchEffectPreviewToPoss[0] = new Vector3(0, 64, z);
        touchEffectPreviewToPoss[1] = new Vector3(0, -64, z);
        touchEffectPreviewToPoss[2] = new Vector3(rect.XMin + rect.Width + 64, -64, z);
        PreviewStep(touchEffectPreviewObject);
    }

    // one round of the loop: along the path, wait at its end while the particles die out, return, again
    private void PreviewStep(ParticleSystem preview)
    {
        var t = preview.Transform;
        preview.GameObject.SetActive(true);
        t.LocalPosition = touchEffectPreviewFromPos;
        touchEffectPreviewTweener = Tweens.Path(t, touchEffectPreviewToPoss, PreviewPathSeconds, local: true).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (touchEffectPreviewObject != preview) return;
            touchEffectPreviewTweener = Tweens.MoveLocal(t, touchEffectPreviewToPoss[^1], touchEffectPreviewlifeTime).OnComplete(() =>
            {
                if (touchEffectPreviewObject != preview) return;
                preview.GameObject.SetActive(false);
                touchEffectPreviewTweener = Tweens.MoveLocal(t, touchEffectPreviewFromPos, PreviewReturnSeconds).OnComplete(() =>
                {
                    if (touchEffectPreviewObject == preview) PreviewStep(preview);
                });
            });
        });
    }

    public void DestroyPreviewTouchEffect()
    {
        var tween = touchEffectPreviewTweener;
        var preview = touchEffectPreviewObject;
        touchEffectPreviewTweener = null;
        touchEffectPreviewObject = null; // first, so the loop's next step sees it is over
        tween?.Kill(complete: true);
        if (preview != null && IsLive(preview.GameObject)) Destroy(preview.GameObject);
    }

    public bool IsPreviewTouchEffect() => IsLive(touchEffectPreviewObject) && touchEffectPreviewTweener is { IsActive: true };

    // ---- scene switch ----

    public void Reset()
    {
        effectData.Clear();
        touchEffectData.Clear();
        DestroyPreviewTouchEffect();
    }

    /// <summary>Alive and not about to be destroyed at the end of this frame.</summary>
    private static bool IsLive(EngineObject? o) => o != null && !o.IsDestroyed && !o.DestroyPending &&
        (o is not Component c || (!c.GameObject.IsDestroyed && !c.GameObject.DestroyPending));
}
