using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;

namespace Kuon.Tests.Data.Records;

/// <summary>
/// A headless engine with a fixed clock and live root records wired as the save engine wires them;
/// counts save requests and keeps the log lines.
/// </summary>
internal sealed class RecordFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 4, 1, 9, 0, 0);

    public HeadlessSession Session { get; }
    public SaveData Save { get; }
    public InfoData Info { get; } = new();
    public int SaveRequests { get; private set; }
    public List<string> Log { get; } = new();
    public Dictionary<ItemInfo.Item.ID, int> ItemMax { get; } = new() { [ItemInfo.Item.ID.Coin] = 10000, [ItemInfo.Item.ID.Ticket] = 100, [ItemInfo.Item.ID.FavoriteEx] = 20 };
    public int? MustExp { get; set; } = 100;
    public int? AddMustExp { get; set; } = 50;
    public int? VoiceMustExp { get; set; } = 30;

    // the records are tested against the tables each test puts in place, not the shipped pack
    private readonly string contentRoot = Assets.ContentRoot;
    private readonly string emptyContent = Path.Combine(Path.GetTempPath(), "kuon-nocontent-" + Guid.NewGuid().ToString("N"));

    public RecordFixture(DateTime? now = null)
    {
        Session = new HeadlessSession(now ?? Start);
        Directory.CreateDirectory(emptyContent);
        Assets.ContentRoot = emptyContent;
        Debug.Produced += OnLine;
        RecordServices.RequestSave = () => SaveRequests++;
        RecordServices.ItemMax = id => ItemMax.TryGetValue(id, out var m) ? m : null;
        RecordServices.MustExp = () => MustExp;
        RecordServices.AddMustExp = () => AddMustExp;
        RecordServices.VoiceMustExp = () => VoiceMustExp;
        Info.Initialize();
        RecordServices.CurrentInfoData = () => Info;
        Save = new SaveData();
        Save.Initialize();
        RecordServices.CurrentSaveData = () => Save;
    }

    /// <summary>Puts a product table where the inventory loads it from: (product id, contained kinds, contained ids).</summary>
    public static void UseProducts(params (int id, ProductInfo.Item.Contains[] kinds, int[] ids)[] rows) =>
        ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, new ProductInfo
        {
            TableSheet = new ProductInfo.Table { Param = rows.Select(r => new ProductInfo.TableParam { id = r.id, containsType = r.kinds, containsId = r.ids }).ToList() },
        });

    /// <summary>Puts a stamp table where the stamp names are loaded from.</summary>
    public void UseStamps(params IEnumerable<string>[] lists)
    {
        var table = new StampInfo
        {
            StampListInfo = lists.Select(l => new StampInfo.StampList { StampItemInfo = l.Select(n => new StampInfo.StampItem { name = n }).ToList() }).ToList(),
        };
        Assets.Register(CalendarStampSetting.StampAssetPath, () => table);
        stampsRegistered = true;
    }

    private bool stampsRegistered;

    public DateTime Now { get => Session.Clock.Now; set => Session.Clock.Now = value; }

    private void OnLine(LogLevel level, string line) { lock (Log) Log.Add(line); }

    /// <summary>Writes and reads back a record, as a save and the next start-up do.</summary>
    public static T RoundTrip<T>(T record) where T : class => FieldJson.Deserialize<T>(FieldJson.Serialize(record))!;

    public void Dispose()
    {
        Debug.Produced -= OnLine;
        // registrations outlive the engine: leave the path to the files for the next test
        if (stampsRegistered) Assets.Unregister(CalendarStampSetting.StampAssetPath);
        Session.Dispose();
        Assets.ContentRoot = contentRoot;
        try { Directory.Delete(emptyContent, recursive: true); } catch (IOException) { }
    }
}
