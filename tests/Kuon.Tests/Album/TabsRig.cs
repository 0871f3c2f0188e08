using Kuon.Album.Letters;
using Kuon.Album.Memories;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Tests.Data.Save;
using Kuon.Tests.Screens;

namespace Kuon.Tests.Album;

/// <summary>
/// The letters and the memories tabs built side by side on a screen of the test's own, named "Album" as the
/// replay returns to it, on the real systems object; the tables are the test's (or the pack's when null).
/// </summary>
internal sealed class TabsRig : IDisposable
{
    public sealed class Host : SceneBase
    {
        public LetterList? letters;
        public ReminiscenceList? memories;
    }

    public AppHarness App { get; }
    public SaveData Save => App.Save;

    public TabsRig(Action<SaveData>? setup = null, int[]? keys = null, LetterInfo? letters = null, ReminiscenceInfo? memories = null, int level = 11)
    {
        ReminiscenceList.scrollPos = 1;
        ReminiscenceList.toggleState.Clear();
        App = new AppHarness(ReminiscenceScene.AlbumSceneName, () =>
        {
            EngineLoop.World.Scenes.Register(ReminiscenceScene.AlbumSceneName, _ => Build());
            ReminiscenceSceneBuilder.Register();
        }, s =>
        {
            s.CharacterData.RelationLevel = s.CharacterData.NowRelationLevel = level;
            setup?.Invoke(s);
        }, keys: keys, prepare: _ =>
        {
            if (letters != null) ExcelLoader.RegisterExcel(ExcelLoader.LetterInfoPath, letters);
            if (memories != null) ExcelLoader.RegisterExcel(ExcelLoader.ReminiscenceInfoPath, memories);
        });
        App.Open();
    }

    private static GameObject Build()
    {
        var root = SceneScaffold.Root(ReminiscenceScene.AlbumSceneName, out _);
        SceneScaffold.Backdrop(root.Transform, Color.White);
        var host = root.AddComponent<Host>();
        Page(root.Transform, "ReminiscenceList", 0, 0.5f, out var memories);
        Page(root.Transform, "LetterList", 0.5f, 1, out var letters);
        var readingParent = GameObject.CreateUI("LetterUI", root.Transform);
        readingParent.RectTransform!.Stretch();
        host.letters = LettersBuilder.Build(letters, readingParent.Transform);
        host.memories = MemoriesBuilder.Build(memories);
        return root;
    }

    // the two lists one above the other, each as wide as the screen
    private static void Page(Transform parent, string name, float from, float to, out Transform page)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = new System.Numerics.Vector2(0, from);
        rt.AnchorMax = new System.Numerics.Vector2(1, to);
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        page = go.Transform;
    }

    public Host Scene => (Host)SceneSystem.Instance!.MainScene!;
    public LetterList Letters => Scene.letters!;
    public ReminiscenceList Memories => Scene.memories!;
    public LetterUI Reading => Letters.letterUI!;

    /// <summary>The label of each letter row, in order.</summary>
    public string[] LetterLabels => Letters.items.Select(i => i.nameText!.Value).ToArray();

    /// <summary>The newest save file as it is on disk.</summary>
    public SaveData Saved()
    {
        var dir = Path.Combine(App.DataRoot, "Data");
        var newest = Enumerable.Range(0, 2).Select(k => new FileInfo(Path.Combine(dir, "SaveData" + k))).Where(f => f.Exists).OrderBy(f => f.LastWriteTimeUtc).Last();
        return SaveFixture.ReadRecord<SaveData>(newest.FullName);
    }

    /// <summary>Steps until the read marks on disk are these (a save is written on its own time).</summary>
    public void AssertSavedMarks(params bool[] marks) => Assert.True(App.Session.StepUntil(() => Saved().LetterOpenedFlagList.SequenceEqual(marks), 60),
        $"saved marks {string.Join(",", Saved().LetterOpenedFlagList)}, not {string.Join(",", marks)}");

    public void Tap(GameObject go)
    {
        App.Tap(go);
        App.Session.Step(3);
    }

    public void Dispose()
    {
        ReminiscenceList.scrollPos = 1;
        ReminiscenceList.toggleState.Clear();
        App.Dispose();
    }
}
