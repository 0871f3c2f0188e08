using Kuon.Data.Save;
using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>The home's reaction counter. For now only the cool time it reports.</summary>
public sealed class ReactionManager : Component
{
    /// <summary>Reactions before the cool time.</summary>
    public int limit = int.MaxValue;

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
}
