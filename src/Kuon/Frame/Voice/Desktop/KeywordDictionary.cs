using System.Globalization;
using System.Text;

namespace Kuon.Frame.Voice.Desktop;

/// <summary>
/// Our keyword dictionary file: one keyword a line, "index, keyword number, reading, phones, threshold",
/// tab-separated; '#' starts a comment. The index numbers hits (index + 1); the phones are spelled in the
/// acoustic model's phone set; the threshold is the detection exponent (1e-N) at the neutral strictness 500.
/// </summary>
public sealed class KeywordDictionary
{
    public sealed record Entry(int Index, int KeywordNumber, string Reading, string Phones, int Exponent);

    public IReadOnlyList<Entry> Entries { get; }

    private KeywordDictionary(List<Entry> entries) => Entries = entries;

    /// <summary>Reads the file's bytes; null with the reason when a line is malformed or nothing is listed.</summary>
    public static KeywordDictionary? Parse(byte[] bytes, out string error)
    {
        error = "";
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { error = "not UTF-8 text"; return null; }
        var list = new List<Entry>();
        var seen = new HashSet<int>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            if (line.Trim().Length == 0) continue;
            var f = line.Split('\t');
            if (f.Length != 5
                || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index < 0
                || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
                || !int.TryParse(f[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int exponent) || exponent < 1 || exponent > 100
                || !IsPhones(f[3]))
            {
                error = $"line {lineNo} is not \"index, number, reading, phones, threshold\"";
                return null;
            }
            if (!seen.Add(index)) { error = $"line {lineNo}: index {index} twice"; return null; }
            list.Add(new Entry(index, number, f[2].Trim(), f[3].Trim().ToUpperInvariant(), exponent));
        }
        if (list.Count == 0) { error = "no keyword listed"; return null; }
        return new KeywordDictionary(list);
    }

    // phones reach the decoder's own files, so only letters and single blanks
    private static bool IsPhones(string s)
    {
        var t = s.Trim();
        if (t.Length == 0) return false;
        foreach (var c in t) if (!(char.IsAsciiLetter(c) || c == ' ')) return false;
        return !t.Contains("  ");
    }

    /// <summary>
    /// The detection exponent of each entry for the library's threshold arrays: keyword id -1 sets every
    /// keyword, a listed id its own; 0..1000 with 500 neutral, each 20 above makes it one power of ten stricter.
    /// </summary>
    public int[] Exponents(short[] keywordID, short[] aThreshold)
    {
        var result = new int[Entries.Count];
        int? all = null;
        var own = new Dictionary<int, int>();
        for (int i = 0; i < keywordID.Length; i++)
        {
            int t = i < aThreshold.Length ? aThreshold[i] : -1;
            if (t < 0) continue;
            if (keywordID[i] < 0) all = t; else own[keywordID[i]] = t;
        }
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            int t = own.TryGetValue(e.Index, out var v) ? v : all ?? 500;
            t = Math.Clamp(t, 0, 1000);
            result[i] = Math.Clamp(e.Exponent - (t - 500) / 20, 1, 100);
        }
        return result;
    }
}
