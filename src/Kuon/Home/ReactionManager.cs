using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Util;
using Kuon.Home.Reactions;
using Kuon.Home.Relation;

namespace Kuon.Home;

/// <summary>
/// The home's reaction counter: counted reactions turn into relation experience at the limit of the level, and
/// the cool time that follows ends ten minutes later.
/// </summary>
public class ReactionManager : Component
{
    public const int CoolTimeMinutes = 10;

    /// <summary>Reactions before the cool time.</summary>
    public int limit = int.MaxValue;
    public ReactionGage? gage;

    public int Limit => limit;

    /// <summary>A running reward animation holds the panel in view.</summary>
    public bool directionActive;

    public void ChangeDirectionActive(bool active) => directionActive = active;

    public Relation.RelationManager? relationManager;
    public Relation.AddStoryRelationManager? addRrelationManager;

    /// <summary>Counts one reaction and grants the experience of a full count, to the story gauge while it is in use.</summary>
    public void ForceAddReaction(bool isSave)
    {
        var save = SaveSystem.Instance?.SaveData;
        var db = Kuon.Data.Master.DataBase.Instance;
        if (save == null || db == null) return;
        save.UserData.ReactionLimit = Math.Min(save.UserData.ReactionLimit + 1, limit);
        save.UserData.HighTouchBonus += 5;
        if (addRrelationManager != null && addRrelationManager.CheckAddStoryGage())
            addRrelationManager.AddRelation(db.GetAddNowTalk(0).addGetExp, save.CharacterData.Personality);
        else relationManager?.AddRelation(db.GetNowTalk().getExp);
        save.UserData.ReactionMaxtime = Kuon.Frame.Util.DateTimeEx.Now;
        if (isSave) SaveSystem.Instance?.Save();
    }

    /// <summary>The reaction count has reached the limit of the current level.</summary>
    public bool IsCooltime => (SaveSystem.Instance?.SaveData?.UserData.ReactionLimit ?? 0) >= limit;

    /// <summary>The limit of the current relation level.</summary>
    public void DataUpdate()
    {
        int level = SaveSystem.Instance?.SaveData?.CharacterData.NowRelationLevel ?? 0;
        if (DataBase.Instance?.RelationInfo?.TalkSheet.Param.FirstOrDefault(r => r.level == level) is { } row) limit = row.talkLimit;
    }

    /// <summary>Counts one reaction; the one that reaches the limit grants the level's experience and starts the cool time.</summary>
    public void AddReaction(bool isSave)
    {
        if (SaveSystem.Instance?.SaveData is not { } save) return;
        var user = save.UserData;
        user.ReactionLimit = Math.Min(user.ReactionLimit + 1, limit);
        bool reached = user.ReactionLimit >= limit;
        if (reached)
        {
            int level = save.CharacterData.NowRelationLevel;
            int exp = DataBase.Instance?.RelationInfo?.TalkSheet.Param.FirstOrDefault(r => r.level == level)?.getExp ?? 0;
            relationManager?.AddRelation(exp);
            user.ReactionMaxtime = DateTimeEx.Now;
        }
        if (isSave) SaveSystem.Instance.Save();
        gage?.UpdateGage(reached, false);
    }

    /// <summary>Ends a cool time ten minutes after it began.</summary>
    public virtual void UpdateCooltime()
    {
        if (!IsCooltime || SaveSystem.Instance?.SaveData is not { } save) return;
        var user = save.UserData;
        if (user.ReactionMaxtime.AddMinutes(CoolTimeMinutes) > DateTimeEx.Now) return;
        user.ReactionLimit = 0;
        user.ReactionMaxtime = DateTime.MinValue;
        SaveSystem.Instance.Save();
    }

    // the per-frame end of the cool time comes with the reaction panel; until then only the gauge follows
    protected internal override void Update() => gage?.UpdateGage(false, false);
}
