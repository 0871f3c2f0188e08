namespace Kuon.TransferServer.Tests;

/// <summary>Starts calls together, each on a worker of its own, once all of them are ready: the shape of a burst.</summary>
public static class AllAtOnce
{
    public static async Task<T[]> Run<T>(int n, Func<int, Task<T>> call)
    {
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var tasks = Enumerable.Range(0, n).Select(i => Task.Run(async () => { await go.Task; return await call(i); })).ToArray();
        go.SetResult();
        return await Task.WhenAll(tasks);
    }
}
