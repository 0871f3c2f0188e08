using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Launch;

/// <summary>
/// The desktop's content pack: the content folder beside the program (or the one KUON_CONTENT names),
/// complete when every file of its manifest is there. Nothing is fetched at run time, so a missing or
/// incomplete pack cannot be downloaded.
/// </summary>
public sealed class ContentPackStore : IExpansionFileStore
{
    private readonly Func<string> root;
    private string? problem;

    public ContentPackStore(Func<string>? root = null) => this.root = root ?? (() => Assets.ContentRoot);

    public bool IsAvailable => true;

    public string? Problem => problem;

    public string GetExpansionFilePath()
    {
        var r = root();
        if (Directory.Exists(r)) return r;
        problem = Assets.ContentRootProblem() ?? $"The content folder does not exist: {r}";
        return "";
    }

    public string GetMainExpansionFilePath()
    {
        var r = root();
        var problems = ContentPackManifest.Check(r);
        if (problems.Count == 0) return Path.Combine(r, ContentPackManifest.FileName);
        problem = problems.Count == 1 ? $"The content pack is incomplete: {problems[0]}"
            : $"The content pack is incomplete: {problems[0]} (and {problems.Count - 1} more; --check-content lists them)";
        return "";
    }

    public bool StartDownload()
    {
        Debug.Log("The content pack is not fetched at run time");
        return false;
    }

    // the desktop pack is not signed by a store, so there is no key to check it with
    public void SetPublicKey(string key) { }
}
