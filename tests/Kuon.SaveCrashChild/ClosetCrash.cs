/*
 * Drives the real closet scene headlessly against the save data in a folder, so that a later
 * "report" run can show what survived a kill. Run sets up the engine, then either prints the
 * stored state or brings it to a known start and waits until that is saved. It then opens the
 * closet, makes the change, waits for the price dialog, arms the kill for the stage and confirms
 * the payment. Progress goes to the console as "ready" and "done".
 */
using System.Diagnostics;
using Debug = Kuon.Engine.Core.Debug;
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.SaveCrashChild;

/// <summary>
/// Two garments recoloured in the real closet and paid in coins (or, with "slot", one more favourite slot bought),
/// the process killed by its own id at a chosen step: "charge" (paid, the save only requested), "write" (while the
/// save is being written) or "none" (to the end). "report" prints what the folder holds: "state coins colour
/// colour slots", a colour "-" when none is stored.
/// </summary>
public static class ClosetCrash
{
    public const int Balance = 20000;
    /// <summary>
    /// The report prints the colours in this order, so a reader of its output depends on it.
    /// </summary>
    public static readonly int[] Garments = [11010, 12010];

    /// <summary>
    /// Returns 0 after a report or a full run, and 1 on a load error, a missing closet or a missing
    /// price dialog. The delay counts only for "write", and an unknown stage runs to the end like
    /// "none".
    /// </summary>
    public static int Run(string folder, string stage, int delayMicroseconds, bool slot = false)
    {
        Debug.Enabled = Environment.GetEnvironmentVariable("CLOSETCRASH_LOG") == "1";
        using var session = new HeadlessSession();
        Clock.Current = new SystemClock();
        AppOptions.Current = AppOptions.Parse(["--data", Path.Combine(folder, "data")], out _)!;
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        // The data folder here must match the one given to AppOptions above.
        DesktopEnvironment.Current = new DesktopEnvironment { Home = home, DataDir = Path.Combine(folder, "data") };
        SystemObject.Register();
        ClosetSceneBuilder.Register();
        var systems = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(systems);
        var save = SaveSystem.Instance!;
        if (save.IsLoadError) { Console.WriteLine("error " + save.LoadErrorCode); return 1; }
        var data = save.SaveData!;
        if (stage == "report")
        {
            session.Step();
            var colours = Garments.Select(id => data.CharacterData.TryGetChangeColor(id, out var c) ? $"{c.h},{c.s},{c.v}" : "-");
            Console.WriteLine($"state {data.ItemData.GetItemCount(ItemInfo.Item.ID.Coin)} {string.Join(' ', colours)} {data.CharacterData.GetFavoriteCountAll()}");
            EngineLoop.Quit();
            return 0;
        }

        data.TutorialState = (int)TutorialSystem.TutoState.End;
        foreach (var t in Enum.GetValues<TutorialInfo.Ex.TutoEx>()) data.PlayedTutorialEx.Add((int)t);
        data.CharacterData.RelationLevel = 11;
        data.CharacterData.NowRelationLevel = 11;
        foreach (var id in Garments) data.ProductData.AddItemUnlockKey(Kind.Clothes, id);
        data.CharacterData.ClothesIds = [.. Garments, 13000];
        // Adds only the difference to Balance: with 19500 coins in the folder it adds 500.
        data.ItemData.AddItem(ItemInfo.Item.ID.Coin, Balance - data.ItemData.GetItemCount(ItemInfo.Item.ID.Coin));
        bool ready = false;
        // This save must finish before the kill is armed, or the start state might not be on disk
        // when the process dies.
        save.Writer!.RequestSave(() => ready = true);
        while (!ready) session.Step();
        Console.WriteLine("ready");

        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, ClosetScene.SceneName);
        ClosetScene? scene = null;
        // Loading advances only through Step, so the loop steps until the scene is enabled, the
        // clothes are loaded and LoadSystem is idle, for 2000 steps at most.
        for (int i = 0; i < 2000 && !(scene is { Enabled: true, clothCharacter.IsLoading: false } && LoadSystem.Instance!.CurrentState == LoadSystem.State.NONE); i++)
        {
            session.Step();
            scene = SceneSystem.Instance.MainScene as ClosetScene;
        }
        if (scene == null) { Console.WriteLine("no closet"); return 1; }
        session.Step(2);
        if (slot)
        {
            scene.pageChanger!.GoFavoritePage();
            session.Step(30);
            scene.closetFavoritePage!.OnAddUser();
        }
        else
        {
            var colors = scene.colorChanger!;
            foreach (var id in Garments)
            {
                colors.ChangeEnable(id);
                colors.hueSlider!.Value = 40;
                colors.saturationSlider!.Value = 150;
                colors.valueSlider!.Value = 200;
            }
            scene.OnSave();
        }
        // The cast gives the two dialog types a common one, so a single wait serves both.
        var check = slot ? (Kuon.Home.DialogBase)scene.closetFavoritePage!.favoriteCheck! : scene.colorCheck!;
        for (int i = 0; i < 60 && !check.IsShowing; i++) session.Step();
        if (!check.IsShowing) { Console.WriteLine("no price"); return 1; }

        // Kill ends the process at once: no using block, finally or EngineLoop.Quit runs
        // afterwards.
        void Die() => Process.GetCurrentProcess().Kill();
        if (stage == "charge")
        {
            if (slot) scene.closetFavoritePage!.onExpansion.AddListener(Die);
            else scene.saveAfterCallback.AddListener(Die);
        }
        if (stage == "write")
            // the writer goes on writing while another thread counts down to the kill
            SaveThread.AfterTake = () => new Thread(() =>
            {
                var clock = Stopwatch.StartNew();
                // Spins because Thread.Sleep is too coarse for microseconds; a delay of 0 kills
                // straight away.
                while (clock.Elapsed.TotalMicroseconds < delayMicroseconds) { }
                Die();
            }) { IsBackground = true }.Start();
        if (slot) scene.closetFavoritePage!.favoriteCheck!.UseMemory();
        else scene.colorCheck!.UseMemory();
        // Still true from the first save, so without this reset the wait below would end at once.
        ready = false;
        save.Writer.RequestSave(() => ready = true);
        while (!ready) session.Step();
        Console.WriteLine("done");
        EngineLoop.Quit();
        return 0;
    }
}
