/*
 * Drives AndroidAlarmSound and AndroidSoundUtility against a host that records plug-in calls, so
 * what is handed to the Android side can be checked without a device. BridgeRig supplies that host
 * and the log, and its setup action can prepare an answer or make a class missing.
 */
using Kuon.Frame.Device;
using Kuon.Frame.Sound;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Device;

namespace Kuon.Tests.Frame.Sound;

/// <summary>The plug-in forms of the alarm player and the stream volume, over a recording host.</summary>
public sealed class AndroidSoundTests : IDisposable
{
    /// <summary>
    /// Only a path, unique to each test; no file exists until a test writes one. The
    /// unreadable-file test relies on that, and Dispose checks for it.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "kuon-alarm-" + Guid.NewGuid().ToString("N") + ".wav");

    public void Dispose() { if (File.Exists(file)) File.Delete(file); }

    [Fact]
    public void Load_hands_the_file_bytes_in_order_to_the_media_player_and_logs_their_count()
    {
        // The cast wraps at 256, so the bytes run 0, 7, 14 up to 252 and then 3. Neighbours always
        // differ, which exposes lost or swapped bytes.
        var bytes = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(file, bytes);
        using var rig = new BridgeRig();
        var player = new AndroidAlarmSound();
        player.Load(file);
        player.Play();
        player.Stop();
        player.Release();
        Assert.Equal(AndroidAlarmSound.ClassName, rig.Host.Calls[0].ClassName);
        Assert.Equal(bytes, (byte[])rig.Host.CallsTo("Load").Single().Args[0]!);
        Assert.True(rig.Log.Any("leng:3000"));
        // Initialize calls are left out; the other four must arrive in just this order.
        Assert.Equal(["Load", "Play", "Stop", "Release"], rig.Host.Calls.Where(c => c.Kind == PluginCallKind.Call && c.Method != "Initialize").Select(c => c.Method));
    }

    [Fact]
    public void An_unreadable_file_hands_nothing_over()
    {
        using var rig = new BridgeRig();
        new AndroidAlarmSound().Load(file);
        Assert.Empty(rig.Host.CallsTo("Load"));
    }

    [Fact]
    public void The_stream_volume_goes_through_the_audio_manager_and_reads_0_without_it()
    {
        using (var rig = new BridgeRig(h => h.Answer("GetVolume", 0.42f)))
        {
            var util = new AndroidSoundUtility();
            Assert.Equal(0.42f, util.GetVolume(SoundSystem.Type.Alarm));
            util.SetVolume(SoundSystem.Type.Alarm, 0.8f);
            // The stream goes over first, as 0 for the alarm, followed by the volume.
            Assert.Equal(new object?[] { 0, 0.8f }, rig.Host.CallsTo("SetVolume").Single().Args);
            Assert.Equal(new object?[] { 0 }, rig.Host.CallsTo("GetVolume").Single().Args);
        }
        using (var rig = new BridgeRig(h => h.MissingClasses.Add(AndroidSoundUtility.ClassName)))
        {
            var util = new AndroidSoundUtility();
            // With the class missing, reading gives 0 and setting only logs; neither may throw.
            Assert.Equal(0f, util.GetVolume(SoundSystem.Type.Alarm));
            util.SetVolume(SoundSystem.Type.Alarm, 0.8f);
            Assert.True(rig.Log.Any(AndroidAdapter.NotInitializedMessage + "SetVolume"));
        }
    }
}
