using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.Frame.Voice;
using Kuon.Frame.Voice.Desktop;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Voice;

/// <summary>
/// Synthesised speech fed through the microphone path into the desktop spotter: which keyword numbers
/// each dictionary hears, and that silence and unrelated speech are heard as nothing.
/// </summary>
public sealed class KeywordSpottingTests : IDisposable
{
    private readonly HeadlessSession session = new();
    private readonly ScriptedCapture mic = new();
    private readonly string folder = Directory.CreateTempSubdirectory("kuon-speech-").FullName;

    public KeywordSpottingTests() => Microphone.Backend = mic;

    public void Dispose()
    {
        session.Dispose();
        Directory.Delete(folder, true);
    }

    private float[] Speak(string hiragana)
    {
        var raw = Path.Combine(folder, "raw.wav");
        var pcm = Path.Combine(folder, "speech.raw");
        Assert.True(ExternalCommand.Run("espeak-ng", new[] { "-v", "ja", "-w", raw, hiragana }, TimeSpan.FromSeconds(20)).Succeeded);
        Assert.True(ExternalCommand.Run("sox", new[] { "-D", raw, "-r", "16000", "-c", "1", "-b", "16", "-e", "signed-integer", "-t", "raw", pcm, "pad", "0.4", "0.6" }, TimeSpan.FromSeconds(20)).Succeeded);
        var bytes = File.ReadAllBytes(pcm);
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8)) / 32768f;
        return samples;
    }

    /// <summary>Listens with a dictionary and returns every keyword number heard while the audio plays, frame by frame.</summary>
    private List<int> Hear(string dicFile, int wordStart, float[] audio)
    {
        var vt = VoiceTriggerSystem.Instance;
        vt.StartMicrophone();
        var dic = File.ReadAllBytes(Path.Combine(Assets.StreamingAssetsPath, "VoiceTrigger", dicFile));
        Assert.True(vt.StartVoiceTrigger(dic, new short[] { -1 }, new short[] { 520 }, new short[] { -1 }, -1));
        Assert.True(((SphinxKeywordLibrary)VoiceTriggerLibrary.Current).Listening, SphinxDecoderMissing());
        var heard = new List<int>();
        const int perFrame = 16000 / 60;
        for (int at = 0; at < audio.Length; at += perFrame)
        {
            mic.Push(audio.AsSpan(at, Math.Min(perFrame, audio.Length - at)));
            session.Step();
            vt.Process();
            int hit = vt.GetHit();
            if (hit > 0) { heard.Add(wordStart + hit - 1); vt.Clear(); }
        }
        vt.EndVoiceTrigger();
        vt.EndMicrophone();
        return heard;
    }

    private static string SphinxDecoderMissing() => "decoder not listening";

    [SpeechFact]
    public void Each_dictionary_hears_its_keywords()
    {
        var cases = new (string dic, int start, int number, string said)[]
        {
            ("jaJP_V100_NT_TOV001.vtdic", 0, 0, "ねえくおん"),
            ("jaJP_V100_NT_TOV001.vtdic", 0, 1, "おはよう"),
            ("jaJP_V100_NT_TOV001.vtdic", 0, 2, "おやすみ"),
            ("jaJP_V100_NT_TOV001.vtdic", 0, 3, "すきだよ"),
            ("jaJP_V100_NT_TOV001.vtdic", 0, 6, "ただいま"),
            ("jaJP_V100_NT_TOV001.vtdic", 0, 12, "よろしく"),
            ("jaJP_V100_NT_TOV002.vtdic", 20, 24, "おはよう"),
            ("jaJP_V100_NT_TOV002.vtdic", 20, 26, "おはなししたい"),
            ("jaJP_V100_NT_TOV002.vtdic", 20, 27, "おきる"),
            ("jaJP_V100_NT_TOV003.vtdic", 40, 40, "あらーむ"),
        };
        var missed = new List<string>();
        foreach (var (dic, start, number, said) in cases)
        {
            var heard = Hear(dic, start, Speak(said));
            if (!heard.Contains(number)) missed.Add($"{said} ({number}) heard as [{string.Join(",", heard)}]");
        }
        Assert.True(missed.Count == 0, string.Join("; ", missed));
    }

    [SpeechFact]
    public void Silence_and_unrelated_speech_are_heard_as_nothing()
    {
        var silence = new float[16000 * 2];
        var other = Speak("きょうはいいてんきですね、さんぽにいきましょう");
        foreach (var (dic, start) in new[] { ("jaJP_V100_NT_TOV001.vtdic", 0), ("jaJP_V100_NT_TOV002.vtdic", 20), ("jaJP_V100_NT_TOV003.vtdic", 40) })
        {
            Assert.True(Hear(dic, start, silence).Count == 0, dic + " heard something in silence");
            var heard = Hear(dic, start, other);
            Assert.True(heard.Count == 0, $"{dic} heard [{string.Join(",", heard)}] in unrelated speech");
        }
    }
}
