/*
 * Sets up what the effect tests share: an effect table in memory, a save record, the systems
 * object and a canvas whose holder receives the effects. The constructor's order matters, as the
 * table and record must be in place before EffectSystem.Initialize takes its starting tags from
 * them. Tests then act through Effects and Holder and read the result through Shown and Emitters.
 */
using System.Numerics;
using DataTag = Kuon.Data.Master.EffectInfo.Data.Tag;
using TouchTag = Kuon.Data.Master.EffectInfo.TouchData.Tag;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Effects;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Frame.Effects;

/// <summary>
/// A headless engine with the real systems object, an effect table over the sample effects of the
/// content folder (one row names an effect that is not there) and a full-screen holder on a canvas.
/// </summary>
internal sealed class EffectRig : IDisposable
{
    public HeadlessSession Session { get; }
    public SaveData Save { get; } = new();
    private readonly TempDataFolder data = new();
    public EffectSystem Effects => EffectSystem.Instance!;
    public RectTransform Holder { get; }

    /// <summary>
    /// None has an empty path and Hanabi names a missing asset, so tests can tell clearing from
    /// failing to load. Tests also compare the length with the number of entries the service has
    /// read.
    /// </summary>
    public static readonly (DataTag tag, string path)[] HomeRows =
    [
        (DataTag.None, ""), (DataTag.Sakura, "Sakura"), (DataTag.Hanabi, "NotThere"), (DataTag.Forest, "Forest"),
        (DataTag.Tanabata, "Tanabata"), (DataTag.Alone, "Alone"), (DataTag.Weather, "Weather"), (DataTag.Sound, "Sound"),
        (DataTag.Lilac, "Lilac"), (DataTag.Cloudy, "Cloudy"),
    ];

    /// <summary>
    /// setup runs after Save.Initialize, so the defaults do not overwrite its changes, and before a
    /// service reads the record.
    /// </summary>
    public EffectRig(DateTime? now = null, Action<SaveData>? setup = null)
    {
        Session = new HeadlessSession(now);
        var table = new EffectInfo
        {
            DataSheet = new EffectInfo.Data { Param = HomeRows.Select(r => new EffectInfo.DataParam { id = r.tag, name = r.tag.ToString(), path = r.path }).ToList() },
            TouchDataSheet = new EffectInfo.TouchData
            {
                Param = [new() { id = TouchTag.Default, path = "" }, new() { id = TouchTag.Ex01, path = "ex01" }, new() { id = TouchTag.Ex02, path = "ex02" },
                         new() { id = TouchTag.Ex03, path = "gone" }],
            },
        };
        // Registered under the path that belongs to the table's type, so a load of that path
        // yields this table.
        Assets.Register(MasterDataTables.PathOf(typeof(EffectInfo)), () => table);
        Save.Initialize();
        setup?.Invoke(Save);
        RecordServices.CurrentSaveData = () => Save;
        SaveSystem.RecordSource = row => row.Type == typeof(SaveData) ? Save : null;
        SystemObject.Register();
        var systems = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(systems);
        // the systems object's save engine loaded its own records; the rig's record stands in for them
        RecordServices.CurrentSaveData = () => Save;
        // Has to come after the record is put back, or the starting tags would be taken from the
        // records that the save engine loaded.
        EffectSystem.Instance!.Initialize();
        var canvas = GameObject.CreateUI("Screen");
        canvas.AddComponent<Canvas>();
        var holder = GameObject.CreateUI("EffectHolder", canvas.Transform);
        holder.RectTransform!.Stretch();
        Holder = holder.RectTransform;
    }

    /// <summary>
    /// Destroyed objects are left out, so a replaced effect does not count as shown even if it is
    /// still listed under the holder.
    /// </summary>
    public List<GameObject> Shown => Holder.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed).ToList();

    /// <summary>
    /// Inactive objects are included, because groups that are switched off are part of what the
    /// tests check.
    /// </summary>
    public static List<GameObject> Emitters(GameObject group) =>
        group.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Select(p => p.GameObject).ToList();

    /// <summary>
    /// Registrations outlive the session and would reach the next test if they were not reset. The
    /// folder goes last, after the session that uses it has ended.
    /// </summary>
    public void Dispose()
    {
        Session.Dispose();
        Assets.ResetRegistrations();
        data.Dispose();
    }
}
