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
        if (copyFrom != null)
            foreach (var f in Directory.GetFiles(Path.Combine(copyFrom, "Assets")))
                File.Copy(f, Path.Combine(Root, "Assets", Path.GetFileName(f)));
        if (copyFrom != null && Directory.Exists(Path.Combine(copyFrom, "Sound", "Voice")))
        {
            // the talk files' voice clips are checked too
            Directory.CreateDirectory(Path.Combine(Root, "Sound", "Voice"));
            foreach (var f in Directory.GetFiles(Path.Combine(copyFrom, "Sound", "Voice")))
                File.Copy(f, Path.Combine(Root, "Sound", "Voice", Path.GetFileName(f)));
        }
        // the home's files that the check looks for: the character's models and animators, the look-at's curves, the tutorial's overlay, the effects
        if (copyFrom != null)
            foreach (var dir in new[] { "Character", "Data", Path.Combine("UI", "Tutorial"), "Effect" })
            {
                var from = Path.Combine(copyFrom, dir);
                if (!Directory.Exists(from)) continue;
                foreach (var f in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
                {
                    var to = Path.Combine(Root, dir, Path.GetRelativePath(from, f));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(f, to);
                }
            }
        // the weather pictures, one per forecast state
        if (copyFrom != null && Directory.Exists(Path.Combine(copyFrom, "UI", "Weather")))
        {
            Directory.CreateDirectory(Path.Combine(Root, "UI", "Weather"));
            foreach (var f in Directory.GetFiles(Path.Combine(copyFrom, "UI", "Weather"), "*.png"))
                File.Copy(f, Path.Combine(Root, "UI", "Weather", Path.GetFileName(f)));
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
