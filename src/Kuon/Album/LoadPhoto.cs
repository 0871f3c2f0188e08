using System.Globalization;
using Kuon.Data.Save;
using Kuon.Engine.Core;

namespace Kuon.Album;

/// <summary>Dates of album photos as the album shows them.</summary>
public static class LoadPhoto
{
    /// <summary>The photo file's creation date as "yyyy/MM/dd", or null when it is unknown.</summary>
    public static string? PhotoDate(string relativePath)
    {
        var t = PhotoIOSystem.Instance.GetCreationTime(relativePath);
        return t?.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);
    }

    /// <summary>As <see cref="PhotoDate"/>, "0000/00/00" when unknown; a failure is logged and gives the unknown date.</summary>
    public static string PhotoDateOrUnknown(string relativePath)
    {
        try { return PhotoDate(relativePath) ?? PhotoItem.UnknownDate; }
        catch (Exception e)
        {
            Debug.LogWarning("写真の日付を読めません：" + relativePath + "：" + e.Message);
            return PhotoItem.UnknownDate;
        }
    }
}
