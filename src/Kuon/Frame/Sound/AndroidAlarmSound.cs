using Kuon.Engine.Core;
using Kuon.Frame.Device;

namespace Kuon.Frame.Sound;

/// <summary>An alarm sound played by the media-player plug-in on the device's alarm stream.</summary>
public sealed class AndroidAlarmSound : AndroidAdapter, IAlarmSound
{
    public const string ClassName = "jp.tovarindo.velmoruo.mediaplayer.MediaPlayer";

    public AndroidAlarmSound() => InitializeWithActivity(ClassName);

    /// <summary>Reads the whole file (waiting for it) and hands its bytes to the plug-in; an unreadable file loads nothing.</summary>
    public void Load(string fileName)
    {
        byte[] bytes;
        try { bytes = Task.Run(() => File.ReadAllBytes(fileName)).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Alarm sound {fileName} could not be read: {e.Message}");
            return;
        }
        Debug.Log("leng:" + bytes.Length);
        CallMethod("Load", bytes);
    }

    public void Release() => CallMethod("Release");
    public void Play() => CallMethod("Play");
    public void Stop() => CallMethod("Stop");
}
