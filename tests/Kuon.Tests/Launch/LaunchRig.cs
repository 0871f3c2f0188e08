using System.Text;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Launch;

namespace Kuon.Tests.Launch;

/// <summary>
/// Starts the app as the program does, headless, with a temporary data folder and a fake clock: the launch
/// scene first. Helpers write save files before the start, answer dialogs by tapping their buttons and read
/// what was written.
/// </summary>
public sealed class LaunchRig : IDisposable
{
    private readonly TempDataFolder data;
    private HeadlessSession? session;

    public LaunchRig(TempDataFolder? data = null) => this.data = data ?? new TempDataFolder();

    public HeadlessSession Session => session ?? throw new InvalidOperationException("not started");
    public string DataRoot => data.DataRoot;
    public string SaveDir => Path.Combine(data.DataRoot, "Data");
    public LaunchScene? Launch => EngineObject.FindObjectOfType<LaunchScene>();
    public int FramesRun { get; private set; }

    /// <summary>Starts the engine and the launch; <paramref name="prepare"/> runs on the fresh engine before the first scene.</summary>
    public LaunchRig Start(Action? prepare = null)
    {
        session = new HeadlessSession();
        // the high-touch bar stays in: its once-only notice would cover every screen after the first home visit
        // (the bar's own tests set the rule they need)
        Kuon.Home.Interface.HighTouchBar.BonusRule = _ => false;
        AppSetup.Register();
        prepare?.Invoke();
        SaveSystem.ChooseSaveDataPath();
        EngineLoop.World.Scenes.LoadScene(AppSetup.FirstScene);
        return this;
    }

    /// <summary>Ends this run (the writer drains) so a second launch can start on the same data folder.</summary>
    public void Stop()
    {
        session?.Dispose();
        session = null;
        AppPaths.Reset();
    }

    public void Step(int frames = 1)
    {
        Session.Step(frames);
        FramesRun += frames;
    }

    /// <summary>Frames until the condition holds (at most <paramref name="max"/>); false when it did not.</summary>
    public bool StepUntil(Func<bool> condition, int max = 900)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Frames (and a little real time for the writer thread) until the condition holds.</summary>
    public bool StepUntilWritten(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public string? MainScene => SceneSystem.Instance?.MainName;
    public bool Loaded(string scene) => MainScene == scene && LoadSystem.Instance is { IsLoadingUI: false };

    public static GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy).GameObject;

    public CustomDialogUI Custom => Launch!.customDialog!;
    public LicenseDialog Terms => Launch!.LicenseDialog!;
    public bool TermsOpen => Terms.GameObject.ActiveInHierarchy && Terms.GetComponent<Engine.Animation.Animator>()!.GetBool(LicenseDialog.EnableParam)
        && Terms.GetComponent<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).Name == "On";

    /// <summary>Taps button <paramref name="no"/> of an open dialog panel once it has finished opening.</summary>
    public void Answer(DialogUI panel, int no)
    {
        Assert.True(StepUntil(() => panel.IsShowing && panel.animator!.GetCurrentAnimatorStateInfo(0).Name == "On", 120), "the dialog did not open");
        Session.Tap(panel.Buttons[no].GameObject);
        FramesRun += 2;
    }

    public void TapTerms(Func<LicenseDialog, Button?> button)
    {
        Assert.True(StepUntil(() => TermsOpen, 120), "the terms dialog did not open");
        Session.Tap(button(Terms)!.GameObject);
        FramesRun += 2;
    }

    // ---- save files ------------------------------------------------------------------------------------

    /// <summary>Writes the main record as an earlier run would have saved it.</summary>
    public void WriteSaveData(Action<SaveData> edit)
    {
        var record = new SaveData();
        record.Initialize();
        record.OnLoad();
        edit(record);
        Directory.CreateDirectory(SaveDir);
        File.WriteAllBytes(Path.Combine(SaveDir, "SaveData0"), AES.Encrypt(Encoding.UTF8.GetBytes(FieldJson.Serialize(record))));
    }

    /// <summary>
    /// Damaged copies of the main record: enciphered with this installation's key but no record inside, or
    /// (<paramref name="foreignKey"/>) bytes no key of ours deciphers, as another installation's files would be.
    /// </summary>
    public void WriteGarbledSaveData(bool foreignKey = false)
    {
        Directory.CreateDirectory(SaveDir);
        for (int k = 0; k < 3; k++)
        {
            var bytes = foreignKey
                ? Enumerable.Range(0, 48).Select(i => (byte)(i * 31 + k * 7)).ToArray()
                : AES.Encrypt(Encoding.UTF8.GetBytes("{\"userData\": [damaged " + k + "}"));
            File.WriteAllBytes(Path.Combine(SaveDir, "SaveData" + k), bytes);
        }
    }

    public SaveData ReadSaveData(int copy = 0) =>
        FieldJson.Deserialize<SaveData>(Encoding.UTF8.GetString(AES.Decrypt(File.ReadAllBytes(Path.Combine(SaveDir, "SaveData" + copy)))))!;

    public void WritePendingTransfer() =>
        Assert.True(PendingTransferFile.Write(data.DataRoot, "CODE1234", "pass", "guid", "2026-05-01"));

    public void Dispose()
    {
        Stop();
        data.Dispose();
    }
}
