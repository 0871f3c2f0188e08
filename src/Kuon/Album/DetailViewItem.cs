using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Album;

/// <summary>One of the detail view's three pictures: a photo at full size, read and decoded on a worker.</summary>
public sealed class DetailViewItem : Component
{
    public Image? photoImage;

    private Texture2D? texture;
    private Task<Texture2D?>? reading;
    private string? path;
    private bool failed;

    public bool CheckTexture => texture != null;
    public Texture2D? Texture => texture;
    /// <summary>The album path shown (or being read), null when the picture is cleared.</summary>
    public string? Path => path;
    /// <summary>A photo is there to turn to: shown, or one that cannot be shown (missing or damaged: shown empty).</summary>
    public bool HasPhoto => path != null && (texture != null || failed);
    public bool IsReading => reading != null;

    public void IndicateTex(Texture2D? tex)
    {
        texture = tex;
        if (photoImage == null) return;
        photoImage.Texture = tex;
        photoImage.Enabled = tex != null;
    }

    /// <summary>Starts reading the photo; a path outside the album folder is never opened.</summary>
    public void Load(string relativePath)
    {
        Clear();
        path = relativePath;
        if (!PhotoIOSystem.GetPath(relativePath, out _, out var full)) { failed = true; return; }
        reading = Task.Run(() => Read(full!));
    }

    private static Texture2D? Read(string full)
    {
        try
        {
            if (!File.Exists(full)) return null;
            return ImageCodec.Decode(File.ReadAllBytes(full)) is { } t ? Named(t) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static Texture2D Named(Texture2D t)
    {
        t.Name = "AlbumPhoto";
        return t;
    }

    protected internal override void Update()
    {
        if (reading is not { IsCompleted: true } done) return;
        reading = null;
        var tex = done.Result;
        if (tex == null)
        {
            failed = true;
            Debug.LogWarning("写真がない" + path);
            return;
        }
        IndicateTex(tex);
    }

    /// <summary>Takes the other picture's photo over (the other is left cleared, its texture not destroyed).</summary>
    public void TakeFrom(DetailViewItem other)
    {
        WaitRead();
        other.WaitRead();
        IndicateTex(other.texture);
        path = other.path;
        failed = other.failed;
        other.texture = null;
        other.path = null;
        other.failed = false;
        other.IndicateTex(null);
    }

    private void WaitRead()
    {
        if (reading == null) return;
        reading.Wait();
        Update();
    }

    /// <summary>Clears the picture and destroys its texture (a read still running is waited for).</summary>
    public void Clear()
    {
        if (reading != null)
        {
            reading.Wait();
            reading.Result?.Destroy();
            reading = null;
        }
        texture?.Destroy();
        IndicateTex(null);
        path = null;
        failed = false;
    }

    protected internal override void OnDestroy() => Clear();
}
