using System.Collections.Concurrent;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.TestSupport;
using Kuon.Transfer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kuon.Tests.Transfer;

/// <summary>
/// The real systems object (save engine, transfer service) on a headless engine with a temporary data folder,
/// and the real transfer server on 127.0.0.1 with a fault switch in front of its routes.
/// </summary>
public sealed class TransferRig : IDisposable
{
    private readonly TempDataFolder folder = new();
    private volatile Func<HttpContext, Task<bool>>? fault;

    public HeadlessSession Session { get; }
    public TransferServerHost Server { get; }
    public ConcurrentQueue<string> Requests { get; } = new();

    public TransferRig(bool configure = true, Action<Kuon.TransferServer.TransferServerSettings>? adjust = null)
    {
        Session = new HeadlessSession(new DateTime(2026, 3, 1, 12, 0, 0));
        SystemObject.Register();
        Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        Server = new TransferServerHost(adjust, beforeRoutes: app => app.Use(async (ctx, next) =>
        {
            Requests.Enqueue(ctx.Request.Method + " " + ctx.Request.Path);
            if (fault is { } f && await f(ctx)) return;
            await next(ctx);
        }));
        if (configure) TransferServiceSettings.Use(Server.BaseUrl, credential: TransferServerHost.OperatorCredential);
        else TransferServiceSettings.Use("");
        Session.Step();
    }

    public Handover Service => Handover.Instance!;
    public string SaveFolder => SaveSystem.SaveDataPath;

    /// <summary>Every request passes through this first; true when it answered the request itself.</summary>
    public Func<HttpContext, Task<bool>>? Fault
    {
        set => fault = value;
    }

    /// <summary>Answers every request with this status and body.</summary>
    public void AnswerAll(int status, string body) => Fault = async ctx =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(body);
        return true;
    };

    public bool Initialize()
    {
        bool? result = null;
        Service.Initialize(ok => result = ok);
        WaitUntil(() => result != null);
        return result!.Value;
    }

    /// <summary>Runs an operation and steps frames until it reports; every report it made is returned.</summary>
    public List<T> Run<T>(Action<Action<T>> start, int seconds = 20) where T : Handover.ConnDat
    {
        var reports = new ConcurrentQueue<T>();
        start(reports.Enqueue);
        WaitUntil(() => !reports.IsEmpty, seconds);
        // anything reported twice comes soon after
        Thread.Sleep(30);
        Session.Step(2, 0.0001f);
        return reports.ToList();
    }

    public T RunOne<T>(Action<Action<T>> start) where T : Handover.ConnDat => Assert.Single(Run(start));

    /// <summary>Steps short frames until the condition holds, giving the loopback answers real time to arrive.</summary>
    public void WaitUntil(Func<bool> condition, int seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "timed out waiting");
            Session.Step(1, 0.0001f);
            Thread.Sleep(2);
        }
    }

    public string IssueCode()
    {
        var r = RunOne<Handover.ConnData_Str>(done => Service.IssueHandOverId(done));
        Assert.True(r.Success, r.ErrorCode.ToString());
        return r.Value!;
    }

    public Dictionary<string, object?> Upload(string code, string password = "abcd1234")
    {
        var r = RunOne<Handover.ConnData_Dict>(done => Service.UploadUserdata(code, password, done));
        Assert.True(r.Success, r.ErrorCode.ToString());
        return r.Value!;
    }

    public int RecordCount() => Server.Store.ListAsync().GetAwaiter().GetResult().Count;

    public void Dispose()
    {
        Fault = null;
        Server.Dispose();
        Session.Dispose();
        folder.Dispose();
        TransferServiceSettings.Reset();
    }
}
