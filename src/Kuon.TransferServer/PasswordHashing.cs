using System.Threading.Channels;
using Microsoft.AspNetCore.Identity;

namespace Kuon.TransferServer;

/// <summary>
/// Makes and checks the password hashes. Each one costs tens of milliseconds of a core, on purpose. They run on
/// workers of their own, one a core, in the order they were asked for: a burst of uploads and claims then waits
/// its turn instead of sharing the cores until every one of them is slow, and the request threads stay free for
/// the requests that need no hash.
/// </summary>
public sealed class PasswordHashing : IDisposable
{
    private readonly PasswordHasher<string> hasher = new();
    private readonly Channel<Action> work = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleWriter = false });

    public PasswordHashing() : this(Environment.ProcessorCount) { }

    public PasswordHashing(int workers)
    {
        for (int i = 0; i < Math.Max(1, workers); i++)
            new Thread(Work) { IsBackground = true, Name = "password hash " + i }.Start();
    }

    /// <summary>The hash of a code's password, salted afresh.</summary>
    public Task<string> HashAsync(string code, string password) => Queue(() => hasher.HashPassword(code, password));

    /// <summary>True when the password is the one the hash was made of; an empty hash matches nothing.</summary>
    public Task<bool> VerifyAsync(string code, string hash, string password) => hash.Length == 0
        ? Task.FromResult(false)
        : Queue(() => hasher.VerifyHashedPassword(code, hash, password) != PasswordVerificationResult.Failed);

    private Task<T> Queue<T>(Func<T> f)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool queued = work.Writer.TryWrite(() =>
        {
            try { done.SetResult(f()); }
            catch (Exception e) { done.SetException(e); }
        });
        if (!queued) done.SetException(new ObjectDisposedException(nameof(PasswordHashing)));
        return done.Task;
    }

    private void Work()
    {
        var reader = work.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            while (reader.TryRead(out var item)) item();
    }

    public void Dispose() => work.Writer.TryComplete();
}
