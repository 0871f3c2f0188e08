using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kuon.Engine.Core;

namespace Kuon.Data.Save;

/// <summary>
/// The order in which the save files were written, kept by the engine beside them ("Data/SaveOrder.json"), so the
/// copy loaded is the last one written whatever the clock did. The save files themselves stay exactly the record's
/// enciphered JSON. Each entry names a file, the number of the save that wrote it and the length and hash of the
/// bytes written then: a file whose bytes differ was written after the order was (a save cut short, or a file put
/// there by hand) and counts as newer than every entry. Holds no user data. Thread-safe.
/// </summary>
internal sealed class SaveOrder
{
    public const string FileName = "SaveOrder.json";

    private sealed class Entry
    {
        [JsonPropertyName("sequence")] public long Sequence { get; set; }
        [JsonPropertyName("length")] public long Length { get; set; }
        [JsonPropertyName("sha256")] public string Sha256 { get; set; } = "";
    }

    private sealed class Stored
    {
        [JsonPropertyName("files")] public Dictionary<string, Entry>? Files { get; set; }
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private long sequence;
    private bool dirty;

    /// <summary>True when files were noted or forgotten since the order was last written.</summary>
    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>The order stored in a save-file folder; empty when it is absent or unreadable.</summary>
    public static SaveOrder Read(string directory)
    {
        var order = new SaveOrder();
        var path = Path.Combine(directory, FileName);
        try
        {
            if (!File.Exists(path)) return order;
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path), Json);
            foreach (var (name, e) in stored?.Files ?? [])
            {
                if (e == null || string.IsNullOrEmpty(name) || e.Sequence < 0) continue;
                order.entries[name] = e;
                order.sequence = Math.Max(order.sequence, e.Sequence);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // the copies' write times order them then, as before the order was kept
            Debug.LogWarning("セーブの順番を読めませんでした：" + path + " " + e.GetType().Name);
        }
        return order;
    }

    /// <summary>The number of the save that wrote exactly these bytes, or null when the order does not know them.</summary>
    public long? SequenceOf(string fileName, byte[] bytes)
    {
        lock (gate)
        {
            if (!entries.TryGetValue(fileName, out var e) || e.Length != bytes.Length) return null;
            return e.Sha256 == SaveFileIO.Sha256(bytes) ? e.Sequence : null;
        }
    }

    /// <summary>The number of the next save.</summary>
    public long Next()
    {
        lock (gate) return ++sequence;
    }

    /// <summary>Notes that a save numbered <paramref name="seq"/> wrote these bytes to the file.</summary>
    public void Note(string fileName, byte[] bytes, long seq)
    {
        var e = new Entry { Sequence = seq, Length = bytes.Length, Sha256 = SaveFileIO.Sha256(bytes) };
        lock (gate)
        {
            entries[fileName] = e;
            if (seq > sequence) sequence = seq;
            dirty = true;
        }
    }

    public void Forget(string fileName)
    {
        lock (gate) dirty |= entries.Remove(fileName);
    }

    /// <summary>Writes the order whole beside the save files; entries of files that are gone are dropped.</summary>
    public void Write(string directory)
    {
        byte[] bytes;
        lock (gate)
        {
            foreach (var name in entries.Keys.ToList())
                if (!File.Exists(Path.Combine(directory, name))) entries.Remove(name);
            var sorted = new SortedDictionary<string, Entry>(entries, StringComparer.Ordinal);
            bytes = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Stored { Files = new Dictionary<string, Entry>(sorted) }, Json));
            dirty = false;
        }
        try { SaveFileIO.WriteAtomic(Path.Combine(directory, FileName), bytes); }
        catch
        {
            lock (gate) dirty = true;
            throw;
        }
    }
}
