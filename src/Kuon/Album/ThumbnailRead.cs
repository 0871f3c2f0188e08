using Kuon.Engine.Content;
using Kuon.Frame.Util;

namespace Kuon.Album;

/// <summary>What a worker made of one photo: a finished thumbnail from the cache, a scale running, or nothing.</summary>
internal readonly record struct ThumbnailRead(Texture2D? Texture, TextureScale.ScaleJobHandle? Scale, string? CacheKey, string? Failure)
{
    public static ThumbnailRead Failed(string why) => new(null, null, null, why);
}
