using Kuon.Engine.Content;

namespace Kuon.Tests.Data.Master;

/// <summary>A throw-away content folder that the asset layer reads while the test runs.</summary>
internal sealed class TempContent : IDisposable
{
    private readonly string previous;
    public string Root { get; }

    public TempContent(string? copyFrom = null)
    {
        previous = Assets.ContentRoot;
        Root = Path.Combine(Path.GetTempPath(), "kuon-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Assets"));
        // the whole pack: the check also looks for every picture, sound and model file the pack names
        if (copyFrom != null)
            foreach (var f in Directory.GetFiles(copyFrom, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Root, Path.GetRelativePath(copyFrom, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        Assets.UnloadUnusedAssets();
        Assets.ContentRoot = Root;
    }

    public string FileOf(string assetPath) => Path.Combine(Root, assetPath + ".json");

    public void Write(string assetPath, string json) => File.WriteAllText(FileOf(assetPath), json);

    public void Dispose()
    {
        Assets.UnloadUnusedAssets();
        Assets.ContentRoot = previous;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>The real content pack of the repository.</summary>
    public static string PackRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "Assets"))) return c;
            }
            throw new DirectoryNotFoundException("content/Assets not found above the test folder");
        }
    }
}
