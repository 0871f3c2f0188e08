/*
 * Builds the developer scene on top of a TransferRig, so that page tests talk to a running
 * transfer server and can also read or change its store behind the pages' backs. The constructor
 * points the settings at that server, selects the Develop environment, initializes and only then
 * builds the scene. Store calls block until they finish, so a test can act on the page straight
 * after them.
 */
using System.Text;
using Kuon.Developer;
using Kuon.TestSupport;
using Kuon.Tests.Transfer;
using Kuon.Transfer;
using Kuon.TransferServer;

namespace Kuon.Tests.Developer;

/// <summary>The developer scene over the real systems object and the transfer server on 127.0.0.1.</summary>
public sealed class DeveloperRig : IDisposable
{
    public TransferRig Transfer { get; } = new();
    public HandoverScene Scene { get; }

    public DeveloperRig()
    {
        // the developer pages work on the test server
        TransferServiceSettings.Use(Transfer.Server.BaseUrl, Transfer.Server.BaseUrl, TransferServerHost.OperatorCredential);
        CloudDatabase.Instance.SetConnectEnv(CloudDatabase.ConnectEnv.Develop);
        Assert.True(Transfer.Initialize());
        Scene = HandoverScene.Build();
        Transfer.Session.Step(2);
    }

    /// <summary>
    /// Inactive pages are searched too, so a page can be fetched before it is shown. Single throws
    /// unless exactly one exists.
    /// </summary>
    public T Page<T>() where T : DevPageBase => Scene.GameObject.GetComponentsInChildren<T>(true).Single();

    public DevPage_AdminTool Admin => Page<DevPage_AdminTool>();

    public DebugDialog Dialog<T>() where T : DevPageBase => Page<T>().debugDialog!;

    /// <summary>Steps until the condition holds (answers from the loopback need real time).</summary>
    public void WaitUntil(Func<bool> condition) => Transfer.WaitUntil(condition);

    /// <summary>Stores records straight into the server: code, complete flag, lock, upload time.</summary>
    public void Seed(int count, Func<int, (bool complete, bool locked, long updateTime)>? shape = null, int first = 10_000_000)
    {
        // Times come from the server's own clock, so the limits below, 10 and 30 days of
        // 86,400,000 ms, are relative to what the server takes as now.
        long now = Transfer.Server.Time.GetUtcNow().ToUnixTimeMilliseconds();
        for (int i = 0; i < count; i++)
        {
            // Without a shape, records are incomplete, unlocked and uploaded now.
            var (complete, locked, time) = shape?.Invoke(i) ?? (false, false, now);
            var r = new TransferRecord
            {
                Code = (first + i).ToString("00000000"), Guid = Guid.NewGuid().ToString("D"), UpdateTime = time,
                UpdateLocalTime = "", AppVersion = "1.16.1", UserName = "試験\rユーザー" + i, DeviceInfo = "device" + (i % 7),
                IsComplete = complete, IsLock = locked, LimitTime = now + 86_400_000L * 10, DiscardTime = now + 86_400_000L * 30,
                PasswordHash = "x",
            };
            Transfer.Server.Store.PutAsync(r, [new StoredFile("Data/SaveData0", Encoding.UTF8.GetBytes("{}"))]).GetAwaiter().GetResult();
        }
    }

    public IReadOnlyList<TransferRecord> StoredRecords() => Transfer.Server.Store.ListAsync().GetAwaiter().GetResult();

    public void RemoveOnServer(string code) => Transfer.Server.Store.RemoveAsync(code).GetAwaiter().GetResult();

    public void Dispose()
    {
        // The setting is static and would outlast this rig, so a default password set by a test is
        // cleared here.
        DeveloperSettings.Use(null);
        Transfer.Dispose();
    }
}
