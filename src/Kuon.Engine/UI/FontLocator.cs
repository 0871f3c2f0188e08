using System.Diagnostics;
using Debug = Kuon.Engine.Core.Debug;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>Finds a Japanese-capable TrueType font: the KUON_FONT setting, then fontconfig, then known paths.</summary>
public static class FontLocator
{
    private static readonly string[] Known =
    {
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf",
    };

    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("KUON_FONT");
        if (!string.IsNullOrEmpty(env))
        {
            if (File.Exists(env)) return env;
            Debug.LogWarning($"KUON_FONT names a missing file: {env}");
        }
        foreach (var k in Known) if (File.Exists(k)) return k;
        foreach (var f in FromFontconfig())
            if (!f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) && File.Exists(f)) return f;
        Debug.LogWarning("No Japanese TrueType font found; install fonts-ipafont-gothic or set KUON_FONT");
        return null;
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
