using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Gestures;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Home;

/// <summary>
/// The character's answers to touches and keywords: a gesture on a body part plays that part's talk (entry = the
/// gesture), a plain tap the normal talk, a keyword its home talk. Its touch areas take touches only while valid.
/// </summary>
public sealed class CharaReaction : Component
{
    public IHomeTalk? talkManager;
    /// <summary>The touch areas over the character, each named by its body part.</summary>
    public readonly List<ModelLaycaster> areas = new();
    private bool valid;
    private HomeVoiceInfo? voiceInfo;

    public bool Valid
    {
        get => valid;
        set { valid = value; foreach (var a in areas) if (!a.IsDestroyed) a.RaycastTarget = value; }
    }

    /// <summary>The body part of a touched area's name; <c>Body</c> when the name is none of them.</summary>
    public static Ident BodyPartOf(string? areaName) =>
        Enum.TryParse<Ident>(areaName, out var id) && id >= Ident.Hair && id <= Ident.Arm ? id : Ident.Body;

    /// <summary>A gesture on a touch area (none: the character's front).</summary>
    public void OnTouch(string? areaName, InputEvent.State gesture)
    {
        if (!valid || (talkManager?.IsTalk ?? false)) return;
        if (gesture == InputEvent.State.Tap) PlayReaction(Ident.Normal, 0);
        else PlayReaction(BodyPartOf(areaName), (int)gesture);
    }

    public void OnVoice(int word)
    {
        voiceInfo ??= MasterDataLoader.Load<HomeVoiceInfo>(MasterDataTables.PathOf(typeof(HomeVoiceInfo)));
        if (voiceInfo == null) return;
        foreach (var row in voiceInfo.TalkVoiceSheet.Param)
        {
            if (row.WordID != word || row.identifier.Count == 0 || row.identifier[0] == Ident.Num) continue;
            PlayReaction(row.identifier[0], 0);
            return;
        }
    }

    public bool PlayReaction(Ident identifier, int no) => talkManager?.Play(identifier, no, true, null, true) ?? false;

    private Action? dialogCB;

    /// <summary>Keeps the action that opens the held reward once a story step a filled gauge started has been told.</summary>
    public void Init(Action? dialogCB) => this.dialogCB = dialogCB;

    /// <summary>Tells the next additional-story step and moves the personality's story position on.</summary>
    public void PlayAddStory()
    {
        var ch = Kuon.Data.Records.RecordServices.CurrentSaveData()?.CharacterData;
        if (ch == null) return;
        Action? cb = Relation.AddStoryController.CheckPlayStory() && Relation.AddStoryController.IsPlayAddStoryNow(talkManager)
            && Relation.AddStoryController.addStoryFlag ? dialogCB : null;
        if (!(talkManager?.Play(Ident.AdditionalStoriesA, 0, false, cb, true) ?? false)) return;
        int p = ch.PersonalityIndex;
        var now = ch.NowAddStoryLevel ??= new List<int>();
        while (now.Count <= p) now.Add(0);
        while (ch.AddStoryLevel.Count <= p) ch.AddStoryLevel.Add(0);
        if (now[p] == 0) Relation.AddStoryController.addStoryFlag = false;
        now[p]++;
        if (ch.AddStoryLevel[p] < now[p]) ch.AddStoryLevel[p] = now[p];
        Kuon.Data.Records.RecordServices.RequestSave();
    }
}
