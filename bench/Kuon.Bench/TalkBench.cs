using BenchmarkDotNet.Attributes;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Home;
using Kuon.Talk;
using Line = Kuon.Data.Master.TalkInfo.SerifParam;

namespace Kuon.Bench;

/// <summary>
/// A talking screen frame by frame: the message window revealing a voiced Japanese line with the mouth
/// following the voice (64 samples read and mapped each frame), six choices shown beside it, all laid
/// out and drawn. Every 90 frames the next line starts in the window. Also the text-driven mouth.
/// </summary>
[MemoryDiagnoser]
public class TalkBench
{
    private static readonly Line[] Lines =
    [
        new() { key = "A", text = "こんにちは！わたしはクオン。今日もあなたのそばで、いっしょに一日をすごせるのがうれしいな。" },
        new() { key = "B", text = "ねえ、このあとは何をしようか？アラームをセットする？それとも、もう少しだけお話しする？" },
    ];

    private HeadlessSession? session;
    private TalkController? window;
    private int frame;

    private void Build(bool voiced)
    {
        session = new HeadlessSession();
        var screen = GameObject.CreateUI("Screen");
        screen.AddComponent<Canvas>();
        var lip = GameObject.CreateUI("Mouth", screen.Transform).AddComponent<CharaLip>();
        var voice = screen.AddComponent<AudioSource>(s => { s.OutputGroup = AudioMixer.Voice; s.Loop = true; });
        var parts = TalkLayout.Build(screen.Transform, lip, voice);
        window = parts.Window;
        if (voiced)
        {
            const int rate = 22050;
            var data = new float[rate * 4];
            for (int i = 0; i < data.Length; i++) data[i] = 0.2f * MathF.Sin(i * 0.07f) * MathF.Sin(i * 0.0004f);
            voice.Clip = AudioClip.Create("voice", data.Length, 1, rate, data);
            voice.Play();
        }
        window.Show(Lines[0], null, voice);
        parts.Choices.Play(["アラーム", "カレンダー", "メモ", "カメラ", "クローゼット", "またあとで"], ["a", "b", "c", "d", "e", "f"], null, false, false);
        session.Step(60);
    }

    [GlobalSetup(Target = nameof(VoicedFrame))]
    public void SetupVoiced() => Build(true);

    [GlobalSetup(Target = nameof(TextFrame))]
    public void SetupText() => Build(false);

    [Benchmark(Description = "frame of a talk: voiced line revealing, voice mouth, six choices")]
    public void VoicedFrame() => Step();

    [Benchmark(Description = "frame of a talk: silent line revealing, text mouth, six choices")]
    public void TextFrame() => Step();

    private void Step()
    {
        if (++frame % 90 == 0) window!.OnNext(Lines[frame / 90 % 2]);
        EngineLoop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        session = null;
    }
}
