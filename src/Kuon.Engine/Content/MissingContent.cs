using Kuon.Engine.Core;

namespace Kuon.Engine.Content;

/// <summary>
/// A file the content refers to and lacks, drawn without: said once per run on standard error (and in the
/// log), so a pack with a picture missing does not just show blank or white shapes without a word.
/// </summary>
public static class MissingContent
{
    private static readonly HashSet<string> told = new(StringComparer.Ordinal);

    static MissingContent() => EngineHooks.OnShutdown(() => { lock (told) told.Clear(); });

    /// <summary>Says the line unless this run said it already.</summary>
    public static void Tell(string line)
    {
        lock (told)
            if (!told.Add(line)) return;
        Debug.LogNotice(line);
    }
}
