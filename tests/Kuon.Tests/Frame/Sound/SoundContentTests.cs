/*
 * Decodes the sample sound files and checks their length and loudness. Files lists three folders
 * and pairs each path with the length limits of its folder, so a newly added file is tested
 * without a change here.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Content;

namespace Kuon.Tests.Frame.Sound;

/// <summary>The sample music, effects and alarm sounds of the content folder.</summary>
public class SoundContentTests
{
    public static TheoryData<string, float, float> Files
    {
        get
        {
            var data = new TheoryData<string, float, float>();
            foreach (var f in Directory.GetFiles(Path.Combine(Assets.ContentRoot, "Sound", "Bgm")).Order()) data.Add(Path.GetRelativePath(Assets.ContentRoot, f), 8f, 60f);
            // Only this folder is filtered by extension; in the other two every file has to
            // decode.
            foreach (var f in Directory.GetFiles(Path.Combine(Assets.ContentRoot, "Sound", "Se"), "*.wav").Order()) data.Add(Path.GetRelativePath(Assets.ContentRoot, f), 0.01f, 3f);
            foreach (var f in Directory.GetFiles(Path.Combine(Assets.ContentRoot, "StreamingAssets", "Alarm")).Order()) data.Add(Path.GetRelativePath(Assets.ContentRoot, f), 0.5f, 10f);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_sound_decodes_to_a_short_audible_clip(string file, float minSeconds, float maxSeconds)
    {
        var clip = AudioClip.Decode(File.ReadAllBytes(Path.Combine(Assets.ContentRoot, file)), Path.GetExtension(file));
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, minSeconds, maxSeconds);
        // Samples counts per channel, so the buffer needs that number times the channels.
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        // A peak under 0.3 counts as too quiet, and one above 1 is beyond full scale.
        Assert.InRange(samples.Max(MathF.Abs), 0.3f, 1f);
    }
}
