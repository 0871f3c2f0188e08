using System.Text;
using BenchmarkDotNet.Attributes;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Bench;

/// <summary>
/// The save engine: what <see cref="SaveSystem.Save"/> costs the main thread (every changed record captured as
/// text), what the writer spends on one full job (enciphering, three copies written whole through temporary
/// files flushed to disk), and beside it the bare cost of enciphering the same texts and writing them plainly.
/// The main record holds a year of nights and 300 album entries; the diet record a year of weights.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private HeadlessSession? session;
    private BenchFolders? folders;
    private SaveSystem save = null!;
    private SaveThread writer = null!;
    private ManualResetEventSlim hold = null!;
    private JsonBuffer?[] texts = [];
    private string bareFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        session = new HeadlessSession();
        folders = new BenchFolders();
        bareFolder = Path.Combine(folders.Root, "bare");
        Directory.CreateDirectory(bareFolder);
        save = SaveSystem.AddTo(new GameObject("System"));
        writer = save.Writer!;

        var data = save.SaveData!;
        var first = new DateTime(2025, 4, 1);
        for (int d = 0; d < 365; d++)
        {
            var day = first.AddDays(d);
            data.SleepData.SleepReco.RegisterSleepTime(day.AddHours(6 + d % 3), day.AddHours(-1 - d % 2), d % 7 == 0);
            save.DietData!.WeightReco.SetOrAdd(day.Year, day.Month, day.Day, 55f - d * 0.01f);
        }
        for (int i = 0; i < 300; i++) data.SavedImageFilePathList.Add($"/Photo/Velmo-2025-4-{i % 28 + 1}-12-0-{i % 60}-{i}.jpg");
        save.InfoData!.GetMemory = 10;
        save.NetworkUserData!.IsClose = true;

        // one job of every record, as the writer receives it
        writer.RequestSave();
        Drain();
        save.InfoData.GetMemory = 11;
        save.NetworkUserData.IsClose = true;
        save.DietData!.WeightGoal = 50;
        hold = new ManualResetEventSlim(false);
        SaveThread.BeforeTake = () => hold.Wait();
        Thread.Sleep(20); // the writer now waits before it looks for a job
        texts = CaptureTexts();
    }

    private JsonBuffer?[] CaptureTexts()
    {
        var rows = save.SaveDatasInfo;
        var list = new JsonBuffer?[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            if (save.SaveDatas[i] is not { } r) continue;
            list[i] = JsonBuffer.Rent();
            FieldJson.Serialize(r, list[i]!);
        }
        return list;
    }

    private void Drain()
    {
        while (!writer.IsIdle)
        {
            session!.Step();
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveThread.BeforeTake = null;
        hold.Set();
        session?.Dispose();
        folders?.Dispose();
    }

    /// <summary>A save request on the main thread; the writer is held, so each request refreshes the waiting job.</summary>
    [Benchmark]
    public void SaveRequest() => writer.RequestSave();

    /// <summary>The writer's work for one job holding every record.</summary>
    [Benchmark]
    public bool WriteOneJob()
    {
        var job = new SaveThread.Job(texts.Length);
        texts.CopyTo(job.saveTexts, 0);
        writer.SaveExecute(job);
        return job.Success;
    }

    /// <summary>The same texts enciphered and written plainly, as many copies as the job writes, without temporary files or flushing.</summary>
    [Benchmark(Baseline = true)]
    public int BareEncipherAndWrite()
    {
        int total = 0;
        var rows = save.SaveDatasInfo;
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i] is not { } text) continue;
            var bytes = AES.Encrypt(text.Array, text.Length);
            int copies = Math.Min(2, rows[i].MultipleCount); // the daily copy is only refreshed once a day
            for (int k = 0; k < copies; k++) File.WriteAllBytes(Path.Combine(bareFolder, rows[i].FileName + k), bytes);
            total += bytes.Length;
        }
        return total;
    }
}
