using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Data.Master;

/// <summary>A background table load, polled until <see cref="AsyncOperation.IsDone"/>; <see cref="Table"/> is null when it failed.</summary>
public sealed class MasterDataRequest<T> : AsyncOperation where T : MasterDataTable
{
    private readonly AssetRequest request;

    public T? Table { get; private set; }
    public string Path => request.Path;
    public override float Progress => IsDone ? 1f : request.Progress * 0.9f;

    internal MasterDataRequest(AssetRequest request, Func<AssetRequest, T?> finish)
    {
        this.request = request;
        // the asset request completes on the main thread, so the table is made there too
        request.Completed += _ =>
        {
            try { Table = finish(request); }
            catch (Exception e) { Debug.LogException(e); Table = null; }
            Finish();
        };
        if (request.IsDone) { Table = finish(request); Finish(); }
    }
}
