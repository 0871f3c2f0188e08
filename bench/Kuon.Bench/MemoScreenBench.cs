using BenchmarkDotNet.Attributes;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Memo;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Bench;

/// <summary>
/// The memo list rebuilt on the open screen (every row removed and made again, grouped and sorted), over 60
/// memos (twenty a tab) and over 1,000: with the files as the store last read them (a rebuild after a tick or a
/// save), and with every file new to the store, as after the folder was copied in (that case less the time of
/// making the files new).
/// </summary>
[MemoryDiagnoser]
public class MemoScreenBench
{
    [Params(60, 1000)]
    public int Memos = 60;

    private HeadlessSession? session;
    private BenchFolders? folders;
    private MemoUI list = null!;
    private string memoFolder = "";
    private int touch;
    private static readonly DateTime Now = new(2024, 5, 3, 9, 0, 0);

    [GlobalSetup]
    public void Setup()
    {
        // the folders first: the session's systems take their paths from them
        folders = new BenchFolders();
        session = new HeadlessSession(Now);
        session.Clock.FollowFrames = false;
        SystemObject.Register();
        MemoScene.Register();
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        var save = SaveSystem.Instance!.SaveData!;
        save.TutorialState = (int)TutorialSystem.TutoState.End;
        foreach (var tip in Enum.GetValues<TutoEx>()) save.PlayedTutorialEx.Add((int)tip);
        for (int i = 0; i < Memos; i++)
        {
            var end = Now.AddDays(i % 15 - 3);
            var memo = new MemoData
            {
                memoText = "メモ" + i + "\n二行目", tabIndex = i % 3, isChecked = i % 7 == 0, isEnableEndDate = i % 4 != 0,
                endYear = end.Year, endMonth = end.Month, endDay = end.Day, creationTime = Now.AddMinutes(-i),
            };
            memo.SetID(Guid.NewGuid());
            if (MemoIOSystem.Instance.SaveMemo(memo) == null) throw new InvalidOperationException("a memo was not written");
        }
        session.Step(3);
        EngineLoop.World.Scenes.LoadScene(MemoScene.SceneName);
        EngineLoop.Step(1f / 60f);
        var scene = EngineObject.FindObjectOfType<MemoScene>() ?? throw new InvalidOperationException("no memo screen");
        scene.OnLoadEnd();
        list = scene.memoUI!;
        memoFolder = MemoIOSystem.Instance.DirectoryPath;
        if (list.Places.Sum(p => p.Rows.Count()) != Memos) throw new InvalidOperationException("not every memo is listed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        folders?.Dispose();
    }

    [Benchmark(Description = "LoadMemo, the files as read")]
    public int Rebuild()
    {
        list.LoadMemo();
        // the rows removed go at the frame's end, as on screen
        EngineLoop.Step(1f / 60f);
        return list.MemoList(0).Count;
    }

    /// <summary>Every file gets a new write time and the folder changes: the store reads them all at its next look.</summary>
    public void Copied()
    {
        var stamp = DateTime.UtcNow.AddSeconds(-10 - ++touch);
        foreach (var f in Directory.GetFiles(memoFolder)) File.SetLastWriteTimeUtc(f, stamp);
        var marker = Path.Combine(memoFolder, "copied");
        File.WriteAllText(marker, "");
        File.Delete(marker);
    }

    [Benchmark(Description = "the files made new alone (what the next line adds to)")]
    public void FilesMadeNew() => Copied();

    [Benchmark(Description = "the files made new, then LoadMemo")]
    public int RebuildCopied()
    {
        Copied();
        list.LoadMemo();
        EngineLoop.Step(1f / 60f);
        return list.MemoList(0).Count;
    }
}
