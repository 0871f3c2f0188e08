/*
 * Checks that padded level lists reach disk. One headless session shortens a list, pads it and
 * requests a save; a second session over the same temporary folder reads the result back. The
 * folder is opened first so that it outlives both sessions.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Data.Master;

/// <summary>The accessors on the real systems object, saving through the save service to real files.</summary>
public class DataBaseSaveTests
{
    private static GameObject Boot()
    {
        SystemObject.Register();
        return Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
    }

    [Fact]
    public void Padding_the_level_lists_is_written_and_survives_a_restart()
    {
        using var data = new TempDataFolder();
        using (var s = new HeadlessSession(new DateTime(2026, 4, 1, 9, 0, 0)))
        {
            var systems = Boot();
            Assert.NotNull(systems.GetComponent<ExcelLoader>());
            var chara = SaveSystem.Instance!.SaveData!.CharacterData;
            // Three entries where nine are needed: padding adds six zeros and so requests a save.
            chara.NowAddStoryLevel = [1, 2, 3];
            chara.NowRelationLevel = 4;
            Assert.Equal(4, DataBase.Instance!.GetNowTalk().level);
            DataBase.Instance.CreateNowAddStoryRelationList();
            s.Step(); // quitting right away still writes the requested save
        }
        // Starts after the first session is disposed, so the values read here come from the file
        // and not from memory.
        using (new HeadlessSession(new DateTime(2026, 4, 1, 10, 0, 0)))
        {
            Boot();
            var chara = SaveSystem.Instance!.SaveData!.CharacterData;
            Assert.Equal([1, 2, 3, 0, 0, 0, 0, 0, 0], chara.NowAddStoryLevel!);
            Assert.Equal(9, chara.AddStoryLevel.Count);
        }
    }
}
