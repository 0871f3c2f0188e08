using System.Text.Json;

namespace Kuon.Data.Master.Checks;

/// <summary>
/// Compares every voiced line with the reading its clip was made from (the voice manifest beside the clips,
/// written by the tool that makes them): a clip made for another line's words is named, once for all the
/// files that share the line.
/// </summary>
public static class VoiceManifestCheck
{
    public const string ManifestFile = "Sound/Voice/voices.json";

    /// <summary>One clip as it was made: the line's text it was made for and what was read aloud.</summary>
    public readonly record struct Made(string Text, string Reading);

    public static void Run(string root, IEnumerable<(string File, TalkInfo Talk)> talks, Func<string, bool> hasClip, Action<string> problem)
    {
        var voiced = new List<(string File, int Row, string Field, string Clip, string Text)>();
        foreach (var (file, talk) in talks)
        {
            var serif = talk.SerifSheet.Param;
            var voices = talk.VoiceSheet.Param;
            for (int i = 0; i < serif.Count; i++)
                foreach (var (field, id) in new[] { ("voiceId", serif[i].voiceId), ("voiceId2", serif[i].voiceId2) })
                    // a row or clip that is not there is reported by the talk file's own check
                    if (id >= 0 && id < voices.Count && hasClip(voices[id].fileName)) voiced.Add((file, i, field, voices[id].fileName, serif[i].text));
        }
        if (voiced.Count == 0) return;
        var manifest = Read(Path.Combine(root, ManifestFile), out var fault);
        if (manifest == null)
        {
            problem($"{ManifestFile}: {fault} (the voiced lines cannot be compared with their clips)");
            return;
        }
        foreach (var group in voiced.GroupBy(v => (v.Clip, v.Text)))
        {
            var (file, row, field, clip, text) = group.First();
            int others = group.Select(g => g.File).Distinct(StringComparer.Ordinal).Count() - 1;
            string more = others > 0 ? $" (and in {others} other file{(others == 1 ? "" : "s")})" : "";
            if (!manifest.TryGetValue(clip, out var made))
                problem($"{file}: sheet Serif, row {row}, field {field}: clip \"{clip}\" is not in {ManifestFile}{more}");
            else if (made.Text != text)
                problem($"{file}: sheet Serif, row {row}, field {field}: clip \"{clip}\" says 「{made.Reading}」, made for 「{made.Text}」, but the line shows 「{text}」{more}");
        }
    }

    /// <summary>The manifest by clip name; null with the reason when it is missing or cannot be read.</summary>
    public static Dictionary<string, Made>? Read(string path, out string? fault)
    {
        fault = null;
        if (!File.Exists(path)) { fault = "missing"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var clips = new Dictionary<string, Made>(StringComparer.Ordinal);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("clips", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                fault = "cannot be read (expected an object with a list \"clips\")";
                return null;
            }
            foreach (var c in list.EnumerateArray())
            {
                string? Str(string name) => c.ValueKind == JsonValueKind.Object && c.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (Str("clip") is not { } clip || Str("text") is not { } text || Str("reading") is not { } reading)
                {
                    fault = "cannot be read (every clip needs \"clip\", \"text\" and \"reading\")";
                    return null;
                }
                clips[clip] = new Made(text, reading);
            }
            return clips;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            fault = $"cannot be read ({e.Message})";
            return null;
        }
    }
}
