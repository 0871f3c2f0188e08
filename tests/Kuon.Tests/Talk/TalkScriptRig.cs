using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Home;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Talk;

/// <summary>
/// The talk layout of <see cref="TalkRig"/> with a talk engine on it, reading talk files that the test
/// registers as JSON text, and voice clips that the test names (each a short tone).
/// </summary>
internal sealed class TalkScriptRig : IDisposable
{
    private readonly TalkRig rig;
    public TalkRig Layout => rig;
    public TalkManager Manager { get; }
    public Image Blocker { get; }
    public CharacterLoader Character { get; }
    public List<string> Callbacks { get; } = new();

    public TalkScriptRig(Action<OptionData>? options = null, bool voiceController = false)
    {
        rig = new TalkRig(o => { o.TextSpeed = 1; o.TextManual = false; options?.Invoke(o); }, voiceController);
        // as in the talk layout, the engine's input blocker is the window's overlay
        Blocker = rig.Overlay;
        Character = rig.Character.GameObject.AddComponent<CharacterLoader>();
        Manager = rig.Screen.AddComponent<TalkManager>(m =>
        {
            m.talkController = rig.Window;
            m.talkChoices = rig.Choices;
            m.character = Character;
            m.audioSource = rig.Voice;
            m.inputDisableImage = Blocker;
        });
        rig.Session.Step();
    }

    public HeadlessSession Session => rig.Session;
    public TalkController Window => rig.Window;
    public TalkChoice Choices => rig.Choices;
    public static SaveData Save => SaveSystem.Instance!.SaveData!;

    /// <summary>Registers a talk file under its content path; <paramref name="json"/> uses ' for ".</summary>
    public static void File(string name, string json)
    {
        var problems = new List<string>();
        var table = MasterDataLoader.Parse<TalkInfo>(json.Replace('\'', '"'), name, problems);
        Assert.True(table != null, string.Join("\n", problems));
        Assets.Register(TalkManager.TalkInfoPath + name + ")", () => table!);
    }

    /// <summary>Registers voice clips of half a second under their names.</summary>
    public static void Clips(params string[] names)
    {
        foreach (var n in names)
        {
            var clip = AudioClip.Create(n, TalkRig.Rate / 2, 1, TalkRig.Rate, Enumerable.Repeat(0.2f, TalkRig.Rate / 2).ToArray());
            Assets.Register("Sound/Voice/" + n, () => clip);
        }
    }

    public void Init(params string[] files) => Manager.Init(files, false);

    /// <summary>Plays an entry and gives the key of the line shown, or null when nothing plays.</summary>
    public string? Play(Ident ident, int entry = 0, object[]? args = null, bool autoEnd = true)
    {
        bool shown = Manager.Play(ident, entry, false, () => Callbacks.Add(ident.ToString()), autoEnd, args);
        Assert.Equal(shown, Window.IsTalk);
        return shown ? Window.Letters!.key : null;
    }

    /// <summary>The keys of <paramref name="count"/> plays of one entry.</summary>
    public string[] Plays(Ident ident, int count, int entry = 0) => Enumerable.Range(0, count).Select(_ => Play(ident, entry) ?? "-").ToArray();

    public string Text => Window.Letters?.text ?? "";
    public string? VoiceClip => rig.Voice.Clip?.Name;

    public void StepUntilClosed(int frames = 600) => Assert.True(Session.StepUntil(() => !Window.IsTalk, frames), "the window did not close");

    /// <summary>Steps until the choices show and gives their texts.</summary>
    public string[] StepUntilChoices(int frames = 600)
    {
        Assert.True(Session.StepUntil(() => Choices.IsOn && ShownChoices().Length > 0, frames), "no choices were shown");
        return ShownChoices();
    }

    public string[] ShownChoices() => Choices.Items.Concat(Choices.VoiceItems)
        .Where(i => i is { IsShown: true, IsEnabled: true }).OrderBy(i => i!.Idx).Select(i => i!.Text!.Value).ToArray();

    public void Dispose() => rig.Dispose();
}
