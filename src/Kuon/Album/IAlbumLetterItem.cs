namespace Kuon.Album;

/// <summary>A row of the letters list as the album's tabs see it: whether its letter is still unread.</summary>
public interface IAlbumLetterItem
{
    bool HasNew { get; }
}
