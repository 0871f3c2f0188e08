using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Data.Save;

/// <summary>
/// A headless engine with a temporary data folder and config folder, the save table of test records
/// (slot order and copy counts as the real table) and helpers to start the systems object and read the files.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    public static SaveDataInfo[] TestTable() =>
    [
        new("SaveData", typeof(MainRecord), noLoadError: false),
        new("InfoData", typeof(FlagRecord), noLoadError: true),
        new("DietData", typeof(FlagRecord), noLoadError: true),
        new("WeatherData", typeof(FlagRecord), noLoadError: true, multipleCount: 1),
        new("NetworkUserData", typeof(FlagRecord), noLoadError: true),
    ];

    public string Root { get; }
    public string DataRoot { get; }
    public string ConfigRoot { get; }
    public HeadlessSession Session { get; private set; }
    public List<(LogLevel level, string line)> Log { get; } = new();
    public GameObject? Systems { get; private set; }
    /// <summary>The plain lines the save engine wrote for the user (standard error in the app).</summary>
    public List<string> Plain { get; } = new();
    private readonly AppOptions previousOptions = AppOptions.Current;
    private readonly string? previousSalt = Environment.GetEnvironmentVariable(SaveCipherSettings.SaltVariable);
    private readonly string? previousPassword = Environment.GetEnvironmentVariable(SaveCipherSettings.PasswordVariable);
    private bool cipherChanged;
    private bool disposed;

    public SaveFixture(DateTime? now = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "kuon-save-" + Guid.NewGuid().ToString("N"));
        DataRoot = Path.Combine(Root, "data");
        ConfigRoot = Path.Combine(Root, "config");
        Session = new HeadlessSession(now);
        Debug.Produced += OnLog;
        UsePaths();
        Prepare();
    }

    /// <summary>Points the app at the temporary data folder; by default it counts as named on the command line.</summary>
    public void UsePaths(bool dataGiven = true)
    {
        AppOptions.Current = AppOptions.Parse(["--data", DataRoot], out _)!;
        AppPaths.DataRootGiven = dataGiven;
    }

    /// <summary>The desktop's stand-ins, with a home and config folder of the test's own.</summary>
    private void Prepare()
    {
        Session.Clock.FollowFrames = false;
        SaveReport.PlainWriter = line => { lock (Plain) Plain.Add(line); };
        DesktopPlugins.Register();
        DesktopEnvironment.Current = new DesktopEnvironment { Home = Path.Combine(Root, "home"), ConfigHome = ConfigRoot };
    }

    /// <summary>The desktop's save-folder settings file.</summary>
    public string SaveFolderSettings => Path.Combine(ConfigRoot, "kuon", DesktopSaveDataPath.FileName);

    private void OnLog(LogLevel level, string line)
    {
        lock (Log) Log.Add((level, line));
    }

    /// <summary>
    /// Cipher settings as a user's machine may have them: the environment's values (null: unset) and, when given,
    /// a settings file in place of the shipped one. Undone when the fixture is disposed.
    /// </summary>
    public void UseCipher(string? salt, string? password, string? settingsFile = null)
    {
        cipherChanged = true;
        Environment.SetEnvironmentVariable(SaveCipherSettings.SaltVariable, salt);
        Environment.SetEnvironmentVariable(SaveCipherSettings.PasswordVariable, password);
        SaveCipherSettings.SettingsPathOverride = settingsFile;
        SaveCipherSettings.Reset();
    }

    public string PlainText()
    {
        lock (Plain) return string.Join("\n", Plain);
    }

    public bool Logged(string text)
    {
        lock (Log) return Log.Any(l => l.line.Contains(text));
    }

    public int CountLogged(string text)
    {
        lock (Log) return Log.Count(l => l.line.Contains(text));
    }

    public string DataDir => Path.Combine(DataRoot, "Data");
    public string FileOf(string name, int k) => Path.Combine(DataDir, name + k);

    /// <summary>Builds the systems object with the save service, reading the files now.</summary>
    public SaveSystem Start(SaveDataInfo[]? table = null)
    {
        SaveSystem.TableOverride = table ?? TestTable();
        Systems = new GameObject("System");
        return SaveSystem.AddTo(Systems);
    }

    public SaveSystem Save => SaveSystem.Instance!;
    public MainRecord Main => Save.GetSaveData<MainRecord>(0)!;
    public FlagRecord Flag(int slot) => Save.GetSaveData<FlagRecord>(slot)!;

    /// <summary>Steps frames until nothing waits for the writer and every finished job has been delivered.</summary>
    public void Settle()
    {
        var writer = Save.Writer!;
        bool ok = Session.StepUntil(() =>
        {
            if (writer.IsIdle) return true;
            Thread.Sleep(1);
            return false;
        }, 5000);
        Assert.True(ok, "the writer did not finish");
    }

    /// <summary>Ends the run as the app does: the quit path, then the engine is torn down.</summary>
    public void Restart()
    {
        Session.Dispose();
        Session = new HeadlessSession(Session.Clock.Now);
        Prepare();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Debug.Produced -= OnLog;
        Session.Dispose();
        AppOptions.Current = previousOptions;
        AppPaths.Reset();
        if (cipherChanged)
        {
            Environment.SetEnvironmentVariable(SaveCipherSettings.SaltVariable, previousSalt);
            Environment.SetEnvironmentVariable(SaveCipherSettings.PasswordVariable, previousPassword);
            SaveCipherSettings.SettingsPathOverride = null;
            SaveCipherSettings.Reset();
        }
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- the file format, with the plain .NET primitives ----------------------------------------------------------

    public static (string salt, string password) ShippedSecrets()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "kuon.settings.json")));
        return (doc.RootElement.GetProperty("saveSalt").GetString()!, doc.RootElement.GetProperty("savePassword").GetString()!);
    }

    private static Aes ReferenceCipher(string salt, string password)
    {
        var s = salt;
        while (s.Length < 8) s += s;
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.ASCII.GetBytes(s), 1000, HashAlgorithmName.SHA1, 32);
        var aes = Aes.Create();
        aes.KeySize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.ISO10126;
        aes.Key = derived[..16];
        aes.IV = derived[16..];
        return aes;
    }

    public static byte[] ReferenceDecrypt(byte[] data, string salt, string password)
    {
        using var aes = ReferenceCipher(salt, password);
        using var t = aes.CreateDecryptor();
        return t.TransformFinalBlock(data, 0, data.Length);
    }

    public static byte[] ReferenceEncrypt(byte[] data, string salt, string password)
    {
        using var aes = ReferenceCipher(salt, password);
        using var t = aes.CreateEncryptor();
        return t.TransformFinalBlock(data, 0, data.Length);
    }

    /// <summary>The JSON text of a save file, deciphered in the test.</summary>
    public static string ReadJson(string path)
    {
        var (salt, password) = ShippedSecrets();
        return Encoding.UTF8.GetString(ReferenceDecrypt(File.ReadAllBytes(path), salt, password));
    }

    public static T ReadRecord<T>(string path) where T : class => FieldJson.Deserialize<T>(ReadJson(path))!;

    /// <summary>Writes a record as another installation would: compact JSON, enciphered.</summary>
    public void WriteRecord(string name, int k, object record, DateTime lastWriteLocal)
    {
        var (salt, password) = ShippedSecrets();
        WriteRaw(name, k, ReferenceEncrypt(Encoding.UTF8.GetBytes(FieldJson.Serialize(record)), salt, password), lastWriteLocal);
    }

    public void WriteRaw(string name, int k, byte[] bytes, DateTime lastWriteLocal)
    {
        Directory.CreateDirectory(DataDir);
        var path = FileOf(name, k);
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTime(path, lastWriteLocal);
    }

    /// <summary>Bytes that are not a cipher text of any record.</summary>
    public static byte[] Garbage(int seed) => Enumerable.Range(0, 48).Select(i => (byte)(i * 31 + seed * 7)).ToArray();
}
