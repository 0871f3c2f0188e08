using Kuon.Engine.Core;

namespace Kuon.Engine.Audio;

/// <summary>
/// Reads and decodes a sound file outside the content folder (the streaming-assets folder) on a worker.
/// Polled by the frame loop, or waited for with <see cref="Wait"/>. <see cref="Clip"/> is null when the
/// file is missing or holds no sound; <see cref="Error"/> then says why.
/// </summary>
public sealed class AudioFileRequest : AsyncOperation
{
    private readonly Task<(AudioClip? clip, string? error)> task;

    public string FilePath { get; }
    public AudioClip? Clip { get; private set; }
    public string? Error { get; private set; }

    private AudioFileRequest(string path)
    {
        FilePath = path;
        task = Task.Run(() => Read(path));
    }

    /// <summary>Starts reading the file; the extension (.wav, .ogg, .mp3) names the format.</summary>
    public static AudioFileRequest Start(string filePath)
    {
        var r = new AudioFileRequest(filePath);
        AudioMixer.Track(r);
        return r;
    }

    /// <summary>Loads a sound file at once; null when it cannot be read.</summary>
    public static AudioClip? LoadNow(string filePath) => Start(filePath).Wait().Clip;

    private static (AudioClip?, string?) Read(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var clip = AudioClip.Decode(bytes, Path.GetExtension(path), Path.GetFileNameWithoutExtension(path));
            return clip == null ? (null, "not a readable sound") : (clip, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>Blocks until the file has been read; the request is done afterwards.</summary>
    public AudioFileRequest Wait()
    {
        task.Wait();
        Poll();
        return this;
    }

    internal bool Poll()
    {
        if (IsDone) return true;
        if (!task.IsCompleted) return false;
        (Clip, Error) = task.Result;
        if (Error != null) Debug.LogWarning($"Sound file {FilePath} could not be loaded: {Error}");
        Finish();
        return true;
    }
}
