using System.Text.Json;

namespace Kuon.Launch;

/// <summary>
/// The content pack's manifest, "manifest.json" at the top of the content folder: the pack's name, its
/// version and the files the app cannot start without. <see cref="Check"/> lists what is missing.
/// </summary>
public sealed class ContentPackManifest
{
    public const string FileName = "manifest.json";
    public const string PackName = "kuon-content";

    public string Pack { get; private init; } = "";
    public string Version { get; private init; } = "";
    public IReadOnlyList<string> Files { get; private init; } = [];

    /// <summary>Reads the manifest; null with a reason when it is missing or malformed.</summary>
    public static ContentPackManifest? Read(string root, out string? problem)
    {
        problem = null;
        var path = Path.Combine(root, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = $"{path}: missing";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: cannot be read ({e.Message})";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            string Str(string name) =>
                r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"no text \"{name}\"");
            var pack = Str("pack");
            if (pack != PackName) throw new FormatException($"\"pack\" is \"{pack}\", not \"{PackName}\"");
            var version = Str("version");
            if (!r.TryGetProperty("files", out var list) || list.ValueKind != JsonValueKind.Array) throw new FormatException("no list \"files\"");
            var files = new List<string>();
            foreach (var f in list.EnumerateArray())
            {
                if (f.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(f.GetString())) throw new FormatException("a file name that is not text");
                files.Add(f.GetString()!);
            }
            return new ContentPackManifest { Pack = pack, Version = version, Files = files };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = $"{path}: not a content manifest ({e.Message})";
            return null;
        }
    }

    /// <summary>Every problem of the pack at <paramref name="root"/>: no folder, no manifest, each missing file.</summary>
    public static IReadOnlyList<string> Check(string root)
    {
        if (!Directory.Exists(root)) return [$"{root}: the content folder does not exist"];
        var manifest = Read(root, out var problem);
        if (manifest == null) return [problem!];
        var problems = new List<string>();
        var full = Path.GetFullPath(root);
        foreach (var name in manifest.Files)
        {
            // a listed name stays inside the pack; anything else is a damaged manifest, not a file to look for
            var path = Path.GetFullPath(Path.Combine(full, name));
            if (Path.IsPathRooted(name) || !path.StartsWith(full.TrimEnd('/') + "/", StringComparison.Ordinal))
                problems.Add($"{Path.Combine(root, FileName)}: lists a file outside the pack: {name}");
            else if (!File.Exists(path)) problems.Add($"{name}: missing from the content pack {manifest.Version}");
        }
        return problems;
    }
}
