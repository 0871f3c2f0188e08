/*
 * Loads one path that exists both as a file in a temporary content root and as an asset made in
 * code, to show that the registration wins only while it stands.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Core;

public class AssetRegistrationTests
{
    [Fact]
    public void Unregistered_path_is_served_by_its_file_again()
    {
        using var s = new HeadlessSession();
        var old = Assets.ContentRoot;
        var dir = Directory.CreateTempSubdirectory("kuon-content-");
        try
        {
            Assets.ContentRoot = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Assets"));
            File.WriteAllText(Path.Combine(dir.FullName, "Assets", "Note.txt"), "ファイル");
            Assets.Register("Assets/Note", () => new TextAsset("Note", "登録"u8.ToArray()));
            Assert.Equal("登録", Assets.Load<TextAsset>("Assets/Note")!.Text);

            Assets.Unregister("Assets/Note");
            Assert.False(Assets.IsRegistered("Assets/Note"));
            // The same path was loaded a moment ago, so this also shows that the registered asset
            // is not kept and served again after its removal.
            Assert.Equal("ファイル", Assets.Load<TextAsset>("Assets/Note")!.Text);
            Assets.Unregister("Assets/Never"); // nothing there: nothing happens
        }
        finally
        {
            // Runs a second time after a pass, which is harmless, and cleans up when an assertion
            // failed early.
            Assets.Unregister("Assets/Note");
            Assets.ContentRoot = old;
            dir.Delete(true);
        }
    }
}
