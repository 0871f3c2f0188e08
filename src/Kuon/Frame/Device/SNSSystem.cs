/*
 * Shares a picture through the platform object, which Awake creates only on the instance that
 * counts. Share joins text and tags, stores the caller's callback and hands OnEnd to the platform,
 * which reports the result through it.
 */
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

/// <summary>Shares a picture with a text; a component of the resident systems object.</summary>
public sealed class SNSSystem : SingletonMono<SNSSystem>
{
    public delegate void EndCallback(bool success);

    private IPlatformSNS? platform;
    private EndCallback? endCallback;

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        platform = new AndroidSNS();
    }

    public void Share(string? text, IReadOnlyList<string>? hashTag, string imagePath, EndCallback? endCallback)
    {
        if (platform == null)
        {
            // Without a platform the caller still gets its answer, false, before Share returns.
            endCallback?.Invoke(false);
            return;
        }
        this.endCallback += endCallback;
        platform.Share(CombineHashTags(text, hashTag), imagePath, OnEnd);
    }

    /// <summary>The text, then each tag on a line of its own.</summary>
    public static string CombineHashTags(string? text, IReadOnlyList<string>? hashTags)
    {
        if (hashTags == null || hashTags.Count == 0) return text ?? "";
        // An empty text leaves no blank first line: "" with tags #a and #b gives "#a", then "#b".
        var combined = string.IsNullOrEmpty(text) ? hashTags[0] : text + "\n" + hashTags[0];
        for (int i = 1; i < hashTags.Count; i++) combined += "\n" + hashTags[i];
        return combined;
    }

    private void OnEnd(bool success)
    {
        // The field is emptied before the callbacks run, so one that starts a new share keeps its
        // new registration.
        var callbacks = endCallback;
        endCallback = null;
        callbacks?.Invoke(success);
    }
}
