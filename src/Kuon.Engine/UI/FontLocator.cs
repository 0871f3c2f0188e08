using System.Diagnostics;
using Raylib_cs;
using Debug = Kuon.Engine.Core.Debug;

namespace Kuon.Engine.UI;

/// <summary>
/// Finds a usable Japanese font: the KUON_FONT setting, then known paths, then fontconfig. A file that cannot
/// be used (a collection, not a font, no Japanese glyphs) is passed over; when the setting names one, or when
/// none is found at all, the user is told on standard error, log or no log.
/// </summary>
public static class FontLocator
{
    private static readonly string[] Known =
    {
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf",
    };

    public const string NoFontMessage =
        "No usable Japanese font found: install fonts-ipafont-gothic, or set KUON_FONT to a TrueType (.ttf) or OpenType (.otf) file; text is not drawn";

    /// <summary>The font to use, or null (said on standard error) when there is none.</summary>
    public static string? Find() => Find(Known, FromFontconfig);

    internal static string? Find(IReadOnlyList<string> known, Func<IEnumerable<string>> fontconfig)
    {
        var env = Environment.GetEnvironmentVariable("KUON_FONT");
        string? refusal = null;
        if (!string.IsNullOrEmpty(env))
        {
            var problem = Problem(env);
            if (problem == null) return env;
            refusal = $"KUON_FONT: {env} {problem}";
        }
        foreach (var f in known.Concat(fontconfig()).Where(f => f != env).Distinct())
        {
            if (Problem(f) is { } skipped)
            {
                Debug.LogWarning($"Font {f} {skipped}");
                continue;
            }
            if (refusal != null) Debug.LogNotice($"{refusal}; trying the next font: {f}");
            return f;
        }
        Debug.LogNotice(refusal != null ? $"{refusal}; and no other Japanese font was found. {NoFontMessage}" : NoFontMessage);
        return null;
    }

    /// <summary>Why a font file cannot be used, or null when it can.</summary>
    public static string? Problem(string path)
    {
        try
        {
            if (!File.Exists(path)) return "does not exist";
            return Problem(FontFile.Open(path, firstFace: false)!, requireJapanese: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "could not be read: " + e.Message; }
    }

    internal static string? Problem(byte[] data, bool requireJapanese) => Problem(FontFile.Copy(data), requireJapanese);

    internal static unsafe string? Problem(FontFile file, bool requireJapanese)
    {
        var data = file.Span;
        if (data.Length >= 4 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
            return "is a font collection (.ttc), which cannot be used: name a single .ttf or .otf file";
        // the rasteriser trusts the file's table directory: anything else must not reach it
        if (!TablesInside(data)) return "is not a TrueType or OpenType font";
        int[] probe = requireJapanese ? ['あ', '日'] : ['A'];
        GlyphInfo* info;
        fixed (int* c = probe)
            info = data.Length == 0 ? null : Raylib.LoadFontData(file.Data, data.Length, 16, c, probe.Length, FontType.Default);
        GC.KeepAlive(file);
        if (info == null) return "is not a TrueType or OpenType font";
        try
        {
            for (int i = 0; i < probe.Length; i++)
                if (info[i].Image.Data == null && info[i].AdvanceX == 0)
                    return requireJapanese ? "has no Japanese glyphs" : "has no glyphs";
            return null;
        }
        finally { Raylib.UnloadFontData(info, probe.Length); }
    }

    /// <summary>A TrueType or OpenType header whose table directory, and every table it lists, lies inside the file.</summary>
    private static bool TablesInside(ReadOnlySpan<byte> d)
    {
        static uint U32(ReadOnlySpan<byte> b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);
        if (d.Length < 12) return false;
        uint tag = U32(d, 0);
        if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */) return false;
        int tables = d[4] << 8 | d[5];
        if (tables == 0 || 12 + 16L * tables > d.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            long offset = U32(d, rec + 8), length = U32(d, rec + 12);
            if (offset + length > d.Length) return false;
        }
        return true;
    }

    private static IEnumerable<string> FromFontconfig()
    {
        var list = new List<string>();
        try
        {
            var psi = new ProcessStartInfo("fc-list", new[] { ":lang=ja", "file" })
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return list;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            foreach (var line in output.Split('\n'))
            {
                var f = line.Trim().TrimEnd(':');
                if (f.Length > 0) list.Add(f);
            }
        }
        catch (Exception) { /* no fontconfig on this machine */ }
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
