using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Home;

namespace Kuon.Tests.Home;

/// <summary>The mouth controller and the voice-driven mouth on known waveforms, frame by frame.</summary>
public class LipSyncTests
{
    private const int Rate = 8000;

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessSession S = new();
        public readonly CharaLip Lip;
        public readonly VoiceLipSync Sync;
        public readonly AudioSource Source;

        public Rig()
        {
            var go = new GameObject("Mouth");
            Lip = go.AddComponent<CharaLip>();
            Source = go.AddComponent<AudioSource>();
            Sync = go.AddComponent<VoiceLipSync>(v => { v.source = Source; v.CharaLip = Lip; });
            S.Step();
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>A square wave whose mean absolute value is <paramref name="level"/>, then silence.</summary>
    private static AudioClip Square(float seconds, float level, float silentSeconds = 0)
    {
        int loud = (int)(seconds * Rate), n = loud + (int)(silentSeconds * Rate);
        var data = new float[n];
        for (int i = 0; i < loud; i++) data[i] = (i / 4) % 2 == 0 ? level : -level;
        return AudioClip.Create("square", n, 1, Rate, data);
    }

    [Theory]
    [InlineData(0.005f, 0f)]
    [InlineData(0.035f, 0.25f)]
    [InlineData(0.06f, 0.5f)]
    [InlineData(0.105f, 0.75f)]
    [InlineData(0.3f, 1f)]
    public void The_voice_level_of_the_last64_samples_is_mapped_through_the_curve(float level, float opening)
    {
        using var r = new Rig();
        r.Lip.Enabled = false; // leave the target as the voice mouth set it
        r.Source.Clip = Square(2, level);
        r.Source.Play();
        r.S.Step(10);
        Assert.Equal(CharaLip.OpenType.Voice, r.Lip.Type);
        Assert.Equal(opening, r.Lip.Target, 3);
    }

    [Fact]
    public void The_voice_mouth_opens_and_closes_by_smoothing_steps()
    {
        using var r = new Rig();
        // a loud half second, then silence within the clip, then the clip ends
        r.Source.Clip = Square(0.5f, 0.4f, 0.5f);
        r.Source.Play();
        var opening = new List<float>();
        for (int i = 0; i < 3; i++) { r.S.Step(); opening.Add(r.Lip.MouthOpen); }
        // wide opening steps of 0.4, then 0.15 once within a quarter of the target
        Assert.Equal([0.4f, 0.64f, 0.784f], opening.Select(v => MathF.Round(v, 4)));
        r.S.Step();
        Assert.Equal(0.784f + 0.216f * 0.15f, r.Lip.MouthOpen, 4);
        r.S.StepSeconds(0.2f);
        Assert.True(r.Lip.MouthOpen > 0.9f);

        // the silent part: closing steps of a quarter of the way
        Assert.True(r.S.StepUntil(() => r.Lip.Target == 0, 60));
        float before = r.Lip.MouthOpen;
        r.S.Step();
        Assert.Equal(before * 0.75f, r.Lip.MouthOpen, 4);
        Assert.True(r.S.StepUntil(() => r.Lip.MouthOpen == 0, 300), "the mouth never shut");
        Assert.False(r.Source.IsPlaying);
        Assert.Equal(0, r.Lip.MouthOpen);
    }

    [Fact]
    public void Switching_the_voice_mouth_off_shuts_the_mouth()
    {
        using var r = new Rig();
        r.Source.Clip = Square(3, 0.4f);
        r.Source.Play();
        r.S.Step(20);
        Assert.True(r.Lip.MouthOpen > 0.9f);
        r.Sync.Enabled = false;
        Assert.Equal(0, r.Lip.Target);
        Assert.True(r.S.StepUntil(() => r.Lip.MouthOpen == 0, 300));
    }

    [Fact]
    public void The_models_mouth_takes_the_opening_while_it_moves_and_is_left_to_the_animation_at_rest()
    {
        using var r = new Rig();
        var description = new ModelDescription { Width = 10, Height = 10 };
        // the opening 0..1 spans the parameter's whole range
        description.Parameters.Add(new ModelDescription.Parameter { Name = ModelMouth.DefaultParameter, Min = -1, Max = 3, Default = 0 });
        var model = ModelAsset.Create(description, "mouth", _ => null).Instantiate(null);
        var mouth = model.GetComponent<ModelMouth>()!;
        Assert.False(mouth.Enabled);
        r.Lip.mouth = mouth;
        r.Sync.Enabled = false;
        r.Lip.Talk(CharaLip.OpenType.Text, 1);
        r.S.Step(1, 0.07f);
        Assert.Equal(0.5f, r.Lip.MouthOpen, 3);
        Assert.True(mouth.Enabled);
        Assert.Equal(0.5f, mouth.Opening, 3);
        Assert.Equal(1f, model.FindParameter(ModelMouth.DefaultParameter)!.Value, 3);

        // the flap closes again; shut, the mouth is the animation's once more
        Assert.True(r.S.StepUntil(() => r.Lip.MouthOpen == 0, 60, 0.07f));
        Assert.False(mouth.Enabled);
        r.S.Step();
        Assert.Equal(0f, model.FindParameter(ModelMouth.DefaultParameter)!.Value, 3);
    }
}
