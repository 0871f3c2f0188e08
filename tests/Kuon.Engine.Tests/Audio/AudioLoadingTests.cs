/*
 * Checks that sounds are decoded from bytes, loaded as assets by path, and read from streaming
 * files, and that bad input gives null instead of a clip. The tests write small generated WAV
 * files into a temporary folder and point Assets.ContentRoot at it where paths are looked up.
 * xUnit makes a new instance for each case, so the constructor and Dispose bracket every one with
 * a fresh folder and restored asset paths.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Audio;

public sealed class AudioLoadingTests : IDisposable
{
    /// <summary>
    /// The GUID gives each case its own folder, so files left by one run cannot be picked up by
    /// another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kuon-audio-" + Guid.NewGuid().ToString("N"));
    private readonly string? oldRoot;

    /// <summary>
    /// The old root is saved here, before a test body can replace it. Both folders must exist
    /// because the tests write files straight into them.
    /// </summary>
    public AudioLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Sound", "Se"));
        Directory.CreateDirectory(Path.Combine(dir, "StreamingAssets", "Alarm"));
        oldRoot = Assets.ContentRoot;
    }

    /// <summary>
    /// The asset paths are static and would outlive the test, so they are put back before the
    /// folder they may point to is deleted.
    /// </summary>
    public void Dispose()
    {
        Assets.ContentRoot = oldRoot!;
        Assets.StreamingAssetsPath = null!;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Counts single samples, not stereo frames, so a stereo caller passes twice the frame count.
    /// 16384 is half of the 16-bit range of 32768 and decodes to 0.5.
    /// </summary>
    private static short[] Square(int frames) =>
        Enumerable.Range(0, frames).Select(i => (short)(i % 2 == 0 ? 16384 : -16384)).ToArray();

    /// <summary>
    /// 441 frames at 11025 Hz last 0.04 s. The samples are interleaved and alternate in sign, so
    /// the first channel reads 0.5 and the second -0.5.
    /// </summary>
    [Fact]
    public void A_wav_decodes_to_its_frames_rate_channels_and_values()
    {
        var bytes = WavFixture.Pcm16(11025, 2, Square(2 * 441)); // 441 stereo frames
        var clip = AudioClip.Decode(bytes, ".wav", "sq");
        Assert.NotNull(clip);
        Assert.Equal(441, clip!.Samples);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(11025, clip.Frequency);
        Assert.Equal(0.04f, clip.Length, 4);
        var buf = new float[4];
        Assert.True(clip.GetData(buf, 0));
        Assert.Equal(0.5f, buf[0], 3);
        Assert.Equal(-0.5f, buf[1], 3);
    }

    /// <summary>
    /// Covers empty input and input too short for a WAV header; both must return null and not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Bytes_that_are_not_a_sound_decode_to_nothing(byte[] bytes) =>
        Assert.Null(AudioClip.Decode(bytes, ".wav"));

    /// <summary>
    /// The path is relative to the content root and has no extension, yet it finds click.wav. 800
    /// samples at 8000 Hz give 0.1 s, and a path with no file gives null.
    /// </summary>
    [Fact]
    public void Clips_load_by_resource_path_at_once_and_in_the_background()
    {
        File.WriteAllBytes(Path.Combine(dir, "Sound", "Se", "click.wav"), WavFixture.Pcm16(8000, 1, Square(800)));
        using var s = new HeadlessSession();
        Assets.ContentRoot = dir;
        var clip = Assets.Load<AudioClip>("Sound/Se/click");
        Assert.NotNull(clip);
        Assert.Equal("click", clip!.Name);
        Assert.Equal(0.1f, clip.Length, 4);
        Assets.UnloadUnusedAssets();
        var req = Assets.LoadAsync<AudioClip>("Sound/Se/click");
        Assert.True(s.StepUntil(() => { Thread.Sleep(1); return req.IsDone; }, 5000));
        Assert.Equal(800, req.Get<AudioClip>()!.Samples);
        Assert.Null(Assets.Load<AudioClip>("Sound/Se/missing"));
    }

    [Fact]
    public void Streaming_files_load_by_request_polled_or_waited_for()
    {
        var file = Path.Combine(dir, "StreamingAssets", "Alarm", "bell.wav");
        File.WriteAllBytes(file, WavFixture.Pcm16(8000, 1, Square(4000)));
        using var s = new HeadlessSession();
        Assets.ContentRoot = dir;
        Assert.Equal(Path.Combine(dir, "StreamingAssets"), Assets.StreamingAssetsPath);

        var polled = AudioFileRequest.Start(Path.Combine(Assets.StreamingAssetsPath, "Alarm", "bell.wav"));
        // the file is read on a worker: give it real time between frames
        Assert.True(s.StepUntil(() => { Thread.Sleep(1); return polled.IsDone; }, 5000));
        Assert.Equal(0.5f, polled.Clip!.Length, 4);

        // Wait finishes the request without any frames being stepped and returns the request
        // itself, so the call can be chained.
        var waited = AudioFileRequest.Start(file).Wait();
        Assert.True(waited.IsDone);
        Assert.NotNull(waited.Clip);
    }

    /// <summary>
    /// Start reports a failure through a null Clip and a set Error, while LoadNow just returns
    /// null. Each of the two failures must log exactly one line that begins with "Sound file".
    /// </summary>
    [Fact]
    public void A_missing_or_damaged_streaming_file_gives_no_clip_and_a_warning()
    {
        var bad = Path.Combine(dir, "StreamingAssets", "bad.wav");
        File.WriteAllText(bad, "not a sound");
        using var s = new HeadlessSession();
        using var log = new LogLines();
        var missing = AudioFileRequest.Start(Path.Combine(dir, "nope.wav")).Wait();
        Assert.True(missing.IsDone);
        Assert.Null(missing.Clip);
        Assert.NotNull(missing.Error);
        Assert.Null(AudioFileRequest.LoadNow(bad));
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Sound file")));
    }
}
