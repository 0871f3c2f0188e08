using Kuon.Engine.Core;

namespace Kuon.Engine.Content;

/// <summary>A background load of an asset, polled until done; <see cref="Asset"/> is null when nothing was found.</summary>
public sealed class AssetRequest : AsyncOperation
{
    internal Task<object?>? Task;
    internal Func<object?>? Complete;
    public object? Asset { get; internal set; }
    public string Path { get; }
    internal AssetRequest(string path) { Path = path; }

    /// <summary>Finishes the request on the main thread once its background part is done.</summary>
    internal bool Poll()
    {
        if (IsDone) return true;
        if (Task != null && !Task.IsCompleted) return false;
        try { Asset = Complete != null ? Complete() : Task?.Result; }
        catch (Exception e) { Debug.LogException(e); Asset = null; }
        Finish();
        return true;
    }

    public T? Get<T>() where T : class => Asset as T;
}
