using Xunit.Abstractions;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.Frame.Voice;
using Kuon.Data.Records;
using Kuon.Frame.Voice.Desktop;
using Kuon.Talk;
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

    private readonly ITestOutputHelper output;

    public KeywordSpottingTests(ITestOutputHelper output)
    {
        this.output = output;
        Microphone.Backend = mic;
    }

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

    /// <summary>
    /// Listens with one of the app's dictionaries, at the strictness the voice input really asks for at the
    /// user's setting (the default unless given), and returns every keyword number heard while the audio plays, frame by frame.
    /// </summary>
    private List<int> Hear(string dicName, float[] audio, float strictness = 0.5f)
    {
        var dic = VoiceController.BuildDictionaries()[dicName];
        var vt = VoiceTriggerSystem.Instance;
        vt.StartMicrophone();
        var bytes = File.ReadAllBytes(Path.Combine(Assets.StreamingAssetsPath, VoiceController.DictionaryFolder, dic.DicName));
        var ids = dic.paramss.Select(p => p.keywordID).ToArray();
        var thresholds = dic.paramss.Select(p => VoiceTriggerSystem.AdjustThreshold(p.aThreshold, strictness)).ToArray();
        var discounts = dic.paramss.Select(p => p.silDiscount).ToArray();
        Assert.True(vt.StartVoiceTrigger(bytes, ids, thresholds, discounts, -1));
        Assert.True(((SphinxKeywordLibrary)VoiceTriggerLibrary.Current).Listening, "decoder not listening");
        var heard = new List<int>();
        const int perFrame = 16000 / 60;
        for (int at = 0; at < audio.Length; at += perFrame)
        {
            mic.Push(audio.AsSpan(at, Math.Min(perFrame, audio.Length - at)));
            session.Step();
            vt.Process();
            int hit = vt.GetHit();
            if (hit > 0) { heard.Add(dic.WordStartNo + hit - 1); vt.Clear(); }
        }
        vt.EndVoiceTrigger();
        vt.EndMicrophone();
        return heard;
    }

    // every keyword of every dictionary, said once; reliable ones must be heard, and none may be heard as another
    private static readonly (string Dic, int Number, string Said, bool Reliable)[] Keywords =
    [
        ("set1", 0, "ねえくおん", true), ("set1", 1, "おはよう", true), ("set1", 2, "おやすみ", true), ("set1", 3, "すきだよ", true),
        ("set1", 6, "ただいま", true), ("set1", 7, "いってきます", true), ("set1", 8, "いってくるね", false),
        ("set1", 10, "おねがいくおん", false), ("set1", 11, "しごとよくおん", false), ("set1", 12, "よろしく", true),
        ("set2", 22, "なんでもないよ", false), ("set2", 24, "おはよう", true), ("set2", 25, "もうすこし", false),
        ("set2", 26, "おはなししたい", true), ("set2", 27, "おきる", true),
        ("set3", 40, "あらーむ", true), ("set3", 41, "かれんだー", false), ("set3", 42, "めも", false), ("set3", 43, "かめら", false),
        ("set3", 45, "くろーぜっと", false), ("set3", 51, "あすのてんき", false), ("set3", 52, "あしたのてんき", false),
    ];

    private static readonly string[] Unrelated =
    [
        "きょうはいいてんきですね、さんぽにいきましょう",
        "ばんごはんは、なににしようかな",
        "でんしゃがおくれているみたいです",
    ];

    [SpeechFact]
    public void Every_keyword_is_heard_as_itself_or_not_at_all_and_unrelated_speech_as_nothing()
    {
        var table = new List<string>();
        var faults = new List<string>();
        foreach (var (dic, number, said, reliable) in Keywords)
        {
            var heard = Hear(dic, Speak(said));
            table.Add($"{dic} {number} {said}: [{string.Join(",", heard)}]");
            if (heard.Any(h => h != number)) faults.Add($"{said} ({number}) heard as [{string.Join(",", heard)}]");
            else if (reliable && heard.Count == 0) faults.Add($"{said} ({number}) not heard");
        }
        // the word said when leaving sounds like the good-night: at no setting of the slider may it be taken for it
        var leaving = Speak("いってきます");
        foreach (var setting in new[] { 0f, 0.25f, 0.75f, 1f })
            if (Hear("set1", leaving, setting) is var h && h.Any(x => x != 7)) faults.Add($"いってきます heard as [{string.Join(",", h)}] at the setting {setting}");
        var silence = new float[16000 * 2];
        foreach (var dic in new[] { "set1", "set2", "set3" })
        {
            if (Hear(dic, silence) is { Count: > 0 } s) faults.Add($"{dic} heard [{string.Join(",", s)}] in silence");
            foreach (var sentence in Unrelated)
            {
                var heard = Hear(dic, Speak(sentence));
                table.Add($"{dic} — {sentence}: [{string.Join(",", heard)}]");
                if (heard.Count > 0) faults.Add($"{dic} heard [{string.Join(",", heard)}] in 「{sentence}」");
            }
        }
        // the table the README's list of keywords heard is written from
        foreach (var row in table) output.WriteLine(row);
        Assert.True(faults.Count == 0, string.Join("; ", faults) + "\n" + string.Join("\n", table));
    }
}
