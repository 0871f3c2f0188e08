using Kuon.Engine.Audio;
using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>
/// Moves the mouth with the voice: while enabled, each frame it reads the last output samples of the
/// voice source, maps their mean level through the response curve and hands the result to the mouth.
/// The message window enables it while a voiced line is shown.
/// </summary>
public sealed class VoiceLipSync : Component
{
    /// <summary>Output samples read each frame.</summary>
    public const int SampleCount = 64;

    /// <summary>
    /// Mean absolute level → mouth opening, as points in rising level order, straight between them and
    /// flat beyond the ends. Quiet breath stays shut; ordinary speech opens about half way.
    /// </summary>
    public static readonly IReadOnlyList<(float Level, float Open)> DefaultCurve = [(0f, 0f), (0.01f, 0f), (0.06f, 0.5f), (0.15f, 1f)];

    public AudioSource? source;
    public IReadOnlyList<(float Level, float Open)> curve = DefaultCurve;

    private readonly float[] samples = new float[SampleCount];

    /// <summary>The mouth this drives.</summary>
    public CharaLip? CharaLip { get; set; }

    protected internal override void Update()
    {
        if (CharaLip == null) return;
        if (source != null && source.IsPlaying)
        {
            source.GetOutputData(samples, 0);
            CharaLip.Talk(CharaLip.OpenType.Voice, Evaluate(curve, MeanLevel(samples)));
        }
        else CharaLip.Talk(CharaLip.OpenType.Voice, 0);
    }

    protected internal override void OnDisable() => CharaLip?.Talk(CharaLip.OpenType.Voice, 0);

    public static float MeanLevel(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        float sum = 0;
        foreach (var s in samples) sum += Math.Abs(s);
        return sum / samples.Length;
    }

    public static float Evaluate(IReadOnlyList<(float Level, float Open)> curve, float level)
    {
        if (curve.Count == 0) return 0;
        if (level <= curve[0].Level) return curve[0].Open;
        for (int i = 1; i < curve.Count; i++)
        {
            var (l1, o1) = curve[i];
            if (level > l1) continue;
            var (l0, o0) = curve[i - 1];
            return l1 <= l0 ? o1 : o0 + (o1 - o0) * (level - l0) / (l1 - l0);
        }
        return curve[^1].Open;
    }
}
