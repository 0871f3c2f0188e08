/*
 * Checks content pack validation at two levels: the problems ContentPackManifest.Check returns for
 * a folder, and a whole launch whose store points at a bad folder. Pack builds a small pack under
 * a temporary root, and the tests hand that folder either to the check or, through
 * ExFileDownloader.StoreFactory, to a launch rig. xUnit makes a new instance for each test case,
 * so cases do not share a root, and Dispose removes it afterwards.
 */
using Kuon.Engine.Core;
using Kuon.Launch;
using Kuon.Data.Save;

namespace Kuon.Tests.Launch;

/// <summary>The content pack check: the manifest and its files, the launch's error dialog, the store's results.</summary>
public sealed class ContentPackTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "kuon-pack-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that never call Pack leave no root behind, so a missing directory is a normal end
        // here.
        try { Directory.Delete(root, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Writes the given files and, unless it is null, the manifest. The two are independent, so a
    /// test can list a file in the manifest and leave it off the disk.
    /// </summary>
    private string Pack(string? manifest, params string[] files)
    {
        Directory.CreateDirectory(root);
        foreach (var f in files)
        {
            var path = Path.Combine(root, f);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "{}");
        }
        if (manifest != null) File.WriteAllText(Path.Combine(root, ContentPackManifest.FileName), manifest);
        return root;
    }

    private const string TwoFiles = """{"pack":"kuon-content","version":"1.2.0","files":["Assets/A.json","Sound/Voice/v.wav"]}""";

    [Fact]
    public void The_shipped_pack_is_complete() =>
        Assert.Empty(ContentPackManifest.Check(Kuon.Engine.Content.Assets.ContentRoot));

    /// <summary>
    /// Columns: case name, manifest text, files put on disk, and a fragment that at least one
    /// reported problem must contain.
    /// </summary>
    public static TheoryData<string, string?, string[], string> Broken => new()
    {
        { "no folder", null, [], "does not exist" },
        { "no manifest", null, ["Assets/A.json"], "manifest.json: missing" },
        { "not JSON", "{", ["Assets/A.json"], "not a content manifest" },
        { "another pack", """{"pack":"x","version":"1","files":[]}""", [], "not \"kuon-content\"" },
        { "no file list", """{"pack":"kuon-content","version":"1"}""", [], "no list \"files\"" },
        { "a file missing", TwoFiles, ["Assets/A.json"], "Sound/Voice/v.wav: missing from the content pack 1.2.0" },
        { "a path out of the pack", """{"pack":"kuon-content","version":"1","files":["../outside.json"]}""", [], "outside the pack" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_pack_is_reported_with_what_is_wrong(string @case, string? manifest, string[] files, string problem)
    {
        // Pack would create the root, so the absent folder is a child path that nothing creates.
        var dir = @case == "no folder" ? Path.Combine(root, "nothing") : Pack(manifest, files);
        var problems = ContentPackManifest.Check(dir);
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_complete_pack_has_no_problems() => Assert.Empty(ContentPackManifest.Check(Pack(TwoFiles, "Assets/A.json", "Sound/Voice/v.wav")));

    [Theory]
    [InlineData("no folder")]
    [InlineData("a file missing")]
    public void A_missing_pack_ends_the_launch_in_its_dialog_whose_button_quits(string @case)
    {
        var dir = @case == "no folder" ? Path.Combine(root, "nothing") : Pack(TwoFiles, "Assets/A.json");
        using var rig = new LaunchRig().Start(() => ExFileDownloader.StoreFactory = () => new ContentPackStore(() => dir));
        var launch = rig.Launch!;
        Assert.True(rig.StepUntil(() => launch.dialog!.IsShowing, 30), "no dialog at once");
        Assert.Equal(LaunchScene.LaunchState.LoadExFileError, launch.State);
        Assert.Equal("リソースを読み込めませんでした。", launch.dialog!.text!.Value);
        // A null save system shows that the launch stopped at the pack check, before the save data
        // was set up.
        Assert.Null(SaveSystem.Instance); // nothing else was loaded
        Assert.Equal(ExFileDownloader.State.EndAndError, launch.Downloader!.CurrentState);
        Assert.NotNull(launch.Downloader.Problem);

        rig.Step(20);
        rig.Session.Tap(launch.dialog.Buttons[0].GameObject);
        Assert.True(EngineLoop.QuitRequested);
    }
}
