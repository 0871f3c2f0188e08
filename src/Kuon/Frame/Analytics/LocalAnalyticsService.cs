using System.Globalization;
using System.Text;
using Kuon.Data.Save;
using Kuon.Engine.Core;

namespace Kuon.Frame.Analytics;

/// <summary>
/// The analytics service of this desktop app: nothing is sent anywhere; what would be sent is appended
/// to "Analytics.log" in the data folder, which is kept below <see cref="MaxBytes"/> by moving a full log
/// to "Analytics.log.old".
/// </summary>
public sealed class LocalAnalyticsService
{
    public const string FileName = "Analytics.log";
    public const long MaxBytes = 256 * 1024;

    private readonly object gate = new();
    private volatile bool initialized;
    private string environment = "";

    public bool IsInitialized => initialized;
    public bool IsCollecting { get; private set; }

    /// <summary>Where the log is written; the data folder unless set.</summary>
    public string? LogPath { get; set; }

    public Task InitializeAsync(string environmentName) => Task.Run(() =>
    {
        environment = environmentName;
        Append($"initialize environment={environmentName}");
        initialized = true;
    });

    public void StartDataCollection()
    {
        if (!initialized) throw new InvalidOperationException("the analytics service is not initialised");
        IsCollecting = true;
        Append($"start data collection environment={environment}");
    }

    private void Append(string line)
    {
        var path = LogPath ?? Path.Combine(SaveSystem.SaveDataPath, FileName);
        lock (gate)
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) SaveFileIO.EnsureFolder(dir, narrow: false);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".old", overwrite: true);
            var stamp = Clock.Current.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = SaveFileIO.OwnerFileMode;
            using var fs = new FileStream(path, options);
            // a log an older version made readable by others is narrowed too
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, SaveFileIO.OwnerFileMode);
            fs.Write(new UTF8Encoding(false).GetBytes(stamp + " " + line + "\n"));
        }
    }
}
