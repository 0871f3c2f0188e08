using Kuon.Data;
using Kuon.Engine;
using Kuon.Engine.Json;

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
    public Dictionary<int, int> ItemMax { get; } = new() { [ItemData.Coin] = 10000, [ItemData.Ticket] = 100, [ItemData.FavoriteEx] = 20 };
    public Dictionary<int, ProductContents> Products { get; } = new();
    public List<List<string>> Stamps { get; } = new();
    public int? MustExp { get; set; } = 100;
    public int? AddMustExp { get; set; } = 50;
    public int? VoiceMustExp { get; set; } = 30;

    public RecordFixture(DateTime? now = null)
    {
        Session = new HeadlessSession(now ?? Start);
        Debug.Produced += OnLine;
        RecordServices.RequestSave = () => SaveRequests++;
        RecordServices.ItemMax = id => ItemMax.TryGetValue(id, out var m) ? m : null;
        RecordServices.MustExp = () => MustExp;
        RecordServices.AddMustExp = () => AddMustExp;
        RecordServices.VoiceMustExp = () => VoiceMustExp;
        RecordServices.ProductTable = () => Products;
        RecordServices.StampNames = () => Stamps.Count == 0 ? null : Stamps;
        Info.Initialize();
        RecordServices.CurrentInfoData = () => Info;
        Save = new SaveData();
        Save.Initialize();
        RecordServices.CurrentSaveData = () => Save;
    }

    public DateTime Now { get => Session.Clock.Now; set => Session.Clock.Now = value; }

    private void OnLine(LogLevel level, string line) { lock (Log) Log.Add(line); }

    /// <summary>Writes and reads back a record, as a save and the next start-up do.</summary>
    public static T RoundTrip<T>(T record) where T : class => FieldJson.Deserialize<T>(FieldJson.Serialize(record))!;

    public void Dispose()
    {
        Debug.Produced -= OnLine;
        Session.Dispose();
    }
}
