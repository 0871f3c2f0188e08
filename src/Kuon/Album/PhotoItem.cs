using Kuon.Engine.Content;
using Kuon.Frame.Util;

namespace Kuon.Album;

/// <summary>
/// One album photo as the grid knows it: its path, its date (read once, when first shown), its thumbnail and the
/// state of loading it, and its check mark. Cells are views over these and are reused as the grid scrolls.
/// </summary>
public sealed class PhotoItem(string relativePath)
{
    public enum LoadStatus { Not = 0, Load = 1, Scale = 2, End = 3 }

    public enum Mode { Detail = 0, Delete = 1 }

    public const string UnknownDate = "0000/00/00";

    public readonly string relativePath = relativePath;
    public LoadStatus loadflag;
    public Texture2D? texture;
    public TextureScale.ScaleJobHandle? handle;
    /// <summary>The read of the file (or of its cached thumbnail), running on a worker.</summary>
    internal Task<ThumbnailRead>? reading;
    internal string? cacheKey;
    public bool check;
    /// <summary>The place in the grid.</summary>
    internal int index;
    private string? date;

    /// <summary>The photo's date, "0000/00/00" when it cannot be known; read from the file once (usually ahead, on a worker).</summary>
    public string Date => Volatile.Read(ref date) ?? ReadDate();

    internal string ReadDate()
    {
        var d = LoadPhoto.PhotoDateOrUnknown(relativePath);
        Interlocked.CompareExchange(ref date, d, null);
        return Volatile.Read(ref date)!;
    }

    internal bool HasDate => Volatile.Read(ref date) != null;

    public bool HasTexture => loadflag == LoadStatus.End && texture != null;

    /// <summary>Gives the thumbnail up so that it can be loaded again when it is wanted.</summary>
    internal void FreeTexture()
    {
        texture?.Destroy();
        texture = null;
        if (loadflag == LoadStatus.End) loadflag = LoadStatus.Not;
    }
}
