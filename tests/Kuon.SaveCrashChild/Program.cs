using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.SaveCrashChild;

/// <summary>
/// Loads the save files of a folder, reports what it read ("loaded N M error E"), then saves in a loop and reports
/// every save that has been written ("saved N"), until it is killed. With "signal" first: asks for one save that the
/// writer only reaches once the app quits ("requested N"), and waits for a signal to quit through the app's quit path.
/// With "shop": a purchase killed at one of its steps (<see cref="ShopCrash"/>); with "closet": paid colours
/// (<see cref="ClosetCrash"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "signal") return WaitForSignal(args[1]);
        if (args.Length >= 3 && args[0] is "closet" or "closet-slot")
            return ClosetCrash.Run(args[1], args[2], args.Length > 3 ? int.Parse(args[3]) : 0, slot: args[0] == "closet-slot");
        if (args.Length >= 3 && args[0] == "shop") return ShopCrash.Run(args[1], args[2], args.Length > 3 ? int.Parse(args[3]) : 0);
        if (args.Length < 1) return 2;
        Debug.Enabled = false;
        using var session = new HeadlessSession();
        Clock.Current = new SystemClock(); // the copies' times must keep moving forward across runs
        AppOptions.Current = AppOptions.Parse(["--data", args[0]], out _)!;
        SaveSystem.TableOverride =
        [
            new SaveDataInfo("SaveData", typeof(CrashRecord), noLoadError: false),
            new SaveDataInfo("InfoData", typeof(CrashCounter), noLoadError: true),
        ];
        var save = SaveSystem.AddTo(new GameObject("System"));
        var main = save.GetSaveData<CrashRecord>(0)!;
        var side = save.GetSaveData<CrashCounter>(1)!;
        Console.WriteLine("loaded " + main.counter + " " + side.value + " error " + save.LoadErrorCode);
        if (save.IsLoadError) return 1;

        int counter = main.counter;
        while (true)
        {
            counter++;
            main.counter = counter;
            side.Value = counter;
            main.payload.Clear();
            for (int i = 0; i < 3000; i++) main.payload.Add(counter * 7 + i);
            int written = counter;
            save.Writer!.RequestSave(() => Console.WriteLine("saved " + written));
            session.Step();
        }
    }

    private static int WaitForSignal(string folder)
    {
        Debug.Enabled = false;
        using var session = new HeadlessSession();
        Clock.Current = new SystemClock();
        AppOptions.Current = AppOptions.Parse(["--data", folder], out _)!;
        SaveSystem.TableOverride = [new SaveDataInfo("SaveData", typeof(CrashRecord), noLoadError: false)];
        // the save stays pending until the quit: a signal always finds it unwritten
        SaveThread.BeforeTake = () => { while (!EngineLoop.QuitRequested) Thread.Sleep(1); };
        using var signals = QuitSignals.Register();
        var save = SaveSystem.AddTo(new GameObject("System"));
        var main = save.GetSaveData<CrashRecord>(0)!;
        main.counter += 1;
        save.Save();
        Console.WriteLine("requested " + main.counter);
        while (!EngineLoop.QuitRequested)
        {
            session.Step();
            Thread.Sleep(1);
        }
        EngineLoop.Quit();
        Console.WriteLine("quit " + signals.Received);
        return save.Writer!.UnsavedAtQuit.Count == 0 ? 0 : 1;
    }
}
