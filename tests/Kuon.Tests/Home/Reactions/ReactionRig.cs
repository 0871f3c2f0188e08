using System.Numerics;
using System.Reflection;
using Kuon.Alarm;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home.Reactions;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Home.Reactions;

/// <summary>
/// The home with a relation table whose level 1 the test sets (limit 10, coins 10 to 11, sync threshold 5000,
/// 100 experience to the next level, 10 per full count unless changed) and a clock that moves only when told.
/// </summary>
public sealed class ReactionRig : IDisposable
{
    public static readonly DateTime Noon = new(2026, 6, 10, 12, 0, 0);
    public const int Limit = 10, CoinMin = 10, CoinMax = 12, Threshold = 5000, MustExp = 100, GetExp = 10;

    public HomeHarness Home { get; }

    public ReactionRig(Action<SaveData>? setup = null, DateTime? now = null, Func<RelationInfo.TalkParam, RelationInfo.TalkParam>? level1 = null,
        HomeVoiceInfo? voice = null, bool greeting = false)
    {
        Home = new HomeHarness(d =>
        {
            d.UserData.LastLoginTime = now ?? Noon;
            d.UserData.SyncUpdateTime = now ?? Noon;
            setup?.Invoke(d);
        }, now: now ?? Noon, greeting: greeting, prepare: () =>
        {
            var table = MasterDataLoader.Load<RelationInfo>(DataBase.RelationInfoPath)!;
            var row = new RelationInfo.TalkParam
            {
                level = 1, talkLimit = Limit, talkCoinMin = CoinMin, talkCoinMax = CoinMax, syncThreshold = Threshold, mustExp = MustExp, getExp = GetExp,
            };
            row = level1?.Invoke(row) ?? row;
            var rows = table.TalkSheet.Param.ToList();
            rows[1] = row;
            var edited = new RelationInfo
            {
                TalkSheet = new RelationInfo.Talk { Param = rows }, AddTalkSheet = table.AddTalkSheet, VoiceTalkSheet = table.VoiceTalkSheet,
                RelationSheet = table.RelationSheet, AddStoryRelationSheet = table.AddStoryRelationSheet,
            };
            Assets.Register(DataBase.RelationInfoPath, () => edited);
            if (voice != null) Assets.Register(MasterDataTables.PathOf(typeof(HomeVoiceInfo)), () => voice);
        });
    }

    public static RelationInfo.TalkParam With(RelationInfo.TalkParam r, int? talkLimit = null, int? coinMin = null, int? coinMax = null) => new()
    {
        level = r.level, talkLimit = talkLimit ?? r.talkLimit, talkCoinMin = coinMin ?? r.talkCoinMin, talkCoinMax = coinMax ?? r.talkCoinMax,
        syncThreshold = r.syncThreshold, mustExp = r.mustExp, getExp = r.getExp,
    };

    public Engine.Platform.HeadlessSession Session => Home.Session;
    public RecordingHomeTalk Talk => Home.Talk;
    public static SaveData Save => HomeHarness.Save;
    public CharaReaction Reaction => Home.Scene.charaReaction!;
    public ReactionManager Manager => Home.Scene.reactionManager!;
    public ReactionGage Gage => Manager.gage!;
    public int Coins => Save.ItemData.GetItemCount(ItemInfo.Item.ID.Coin);
    public DateTime Now { get => Session.Clock.Now; set => Session.Clock.Now = value; }

    /// <summary>A press on a touch area, as the gesture component hands it on.</summary>
    public PointerEventData On(string area)
    {
        var go = Reaction.areas.First(a => a.GameObject.Name == area).GameObject;
        return new PointerEventData(null) { Position = new Vector2(360, 400), PressPosition = new Vector2(360, 400), PointerPressRaycast = new RaycastResult { GameObject = go } };
    }

    /// <summary>Steps until the queued reward animations have played (and a little more).</summary>
    public void Settle(float seconds = 2f) => Session.StepSeconds(seconds);

    public (Ident Identifier, int Id) Last => (Talk.Played[^1].Identifier, Talk.Played[^1].Id);

    /// <summary>Puts the count at its limit with the cool time begun <paramref name="ago"/> before now.</summary>
    public void CoolTime(TimeSpan? ago = null)
    {
        Save.UserData.ReactionLimit = Manager.Limit;
        Save.UserData.ReactionMaxtime = Now - (ago ?? TimeSpan.Zero);
    }

    /// <summary>Makes the scheduler hold a called wake-up alarm.</summary>
    public static void CallAlarm(int id) =>
        typeof(AlarmSystem).GetField("calledNormalAlarmId", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(AlarmSystem.Instance, id);

    public void Dispose() => Home.Dispose();
}
