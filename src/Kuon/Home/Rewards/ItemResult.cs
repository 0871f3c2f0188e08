/*
 * Carries one reward from the moment it is earned to its animation. The constructor picks the
 * relation track and notes its value, GetExecute adds the amounts to the save, and RegistEffect
 * queues the animations in HomeDirector. The order matters: the record is made before the grant,
 * so that the noted value is the one before the reward, and RegistEffect shows the experience that
 * GetExecute has counted up. For a doubled reward GetExecute runs once before SetAdsBonus and once
 * after it.
 */
using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Frame.Scenes;
using Kuon.Home.Relation;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Home.Rewards;

/// <summary>
/// A reward earned in one go: each amount as drawn and as granted. It grants itself into the saved data, may
/// be doubled once by a watched video, and queues its animations in the home. Which relation track its
/// experience feeds is fixed when it is made.
/// </summary>
public sealed class ItemResult
{
    public enum RelationType { VoiceStoryRelation = 0, AddStoryRelation = 1, Relation = 2 }

    public const string VoiceSceneName = "VoiceRecognition";

    /// <summary>
    /// The bonus changes LastValue and leaves Value alone, so the dialog can show both; they start
    /// equal.
    /// </summary>
    public sealed class ResultValue(int value)
    {
        public int Value { get; set; } = value;
        public int LastValue { get; set; } = value;
    }

    private readonly RelationType relationType;
    /// <summary>
    /// The sum over the GetExecute calls: 30 granted before the bonus and 30 after it give 60, the
    /// amount the gauge animates.
    /// </summary>
    private int directionAddRelation;
    private readonly int directionBeforeRelation;
    private string? text;
    private bool adsBonus;
    private readonly ResultValue coin, exp, ticket, sync;
    private readonly Dictionary<int, ResultValue> items;

    public ItemResult(string? text, int coin, int exp, int ticket, int sync, Dictionary<int, ResultValue>? items = null)
    {
        this.text = text;
        this.coin = new ResultValue(coin);
        this.exp = new ResultValue(exp);
        this.ticket = new ResultValue(ticket);
        this.sync = new ResultValue(sync);
        this.items = items ?? new Dictionary<int, ResultValue>();
        var ch = RecordServices.CurrentSaveData()?.CharacterData;
        // The voice scene is tested first, so its track is chosen there even when the additional
        // story is current.
        if (SceneSystem.Instance?.MainName == VoiceSceneName)
        {
            relationType = RelationType.VoiceStoryRelation;
            directionBeforeRelation = ch?.VoiceStoryRelation ?? 0;
        }
        else if (AddStoryController.IsAddStoryTrackCurrent())
        {
            relationType = RelationType.AddStoryRelation;
            directionBeforeRelation = ch?.AddStoryRelation ?? 0;
        }
        else
        {
            relationType = RelationType.Relation;
            directionBeforeRelation = ch?.Relation ?? 0;
        }
    }

    public RelationType Type => relationType;
    public int DirectionAddRelation => directionAddRelation;
    public int DirectionBeforeRelation => directionBeforeRelation;
    public string? Text { get => text; set => text = value; }
    public bool AdsBonus => adsBonus;
    public ResultValue Coin => coin;
    public ResultValue Exp => exp;
    public ResultValue Ticket => ticket;
    public ResultValue Sync => sync;
    public Dictionary<int, ResultValue> Items => items;

    /// <summary>
    /// Removes the step between drawn and final amount for these four; the entries of Items keep
    /// theirs.
    /// </summary>
    public void SyncLastValues()
    {
        foreach (var v in new[] { coin, exp, ticket, sync }) v.Value = v.LastValue;
    }

    /// <summary>
    /// Doubles the final amounts, while FixValue brings a later grant back to the base: 30 becomes
    /// 60, and 60 * 100 / 200 grants 30. It is meant for one call per record, as FixValue halves a
    /// single time. The product is formed before the division, so an amount must not exceed
    /// 10,737,418 to fit an int.
    /// </summary>
    public void SetAdsBonus()
    {
        adsBonus = true;
        foreach (var v in new[] { coin, exp, ticket, sync }) v.LastValue = v.LastValue * 200 / 100;
        // An item amount below zero is not doubled: -1 stays -1, and a later FixValue computes
        // -100 / 200, which truncates to 0.
        foreach (var v in items.Values) if (v.LastValue > 0) v.LastValue = v.LastValue * 200 / 100;
    }

    /// <summary>The amount a grant gives for a stored amount: after the doubling, half of it (the base once more; a used-up item is not used up again).</summary>
    public int FixValue(int value) => adsBonus ? value * 100 / 200 : value;

    /// <summary>
    /// Without save data nothing is granted or counted, so RegistEffect then queues no experience
    /// animation.
    /// </summary>
    public void GetExecute()
    {
        var save = RecordServices.CurrentSaveData();
        if (save == null) return;
        save.ItemData.AddItem(ID.Coin, FixValue(coin.LastValue));
        save.ItemData.AddItem(ID.Ticket, FixValue(ticket.LastValue));
        int gained = FixValue(exp.LastValue);
        directionAddRelation += gained;
        save.UserData.Sync = save.UserData.Sync + FixValue(sync.LastValue);
        foreach (var (id, v) in items) save.ItemData.AddItem((ID)id, FixValue(v.LastValue));
        if (gained > 0)
        {
            var ch = save.CharacterData;
            switch (relationType)
            {
                case RelationType.Relation: ch.Relation += gained; break;
                case RelationType.AddStoryRelation: ch.AddStoryRelation += gained; break;
                default: ch.VoiceStoryRelation += gained; break;
            }
        }
        // Saving comes last, so items, sync and relation are stored together.
        SaveSystem.Instance?.Save();
    }

    public void RegistEffect()
    {
        if (coin.LastValue > 0) HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Coin, coin.LastValue.ToString(CultureInfo.InvariantCulture)));
        if (ticket.LastValue > 0) HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Ticket, ticket.LastValue.ToString(CultureInfo.InvariantCulture)));
        if (directionAddRelation <= 0) return;
        switch (relationType)
        {
            case RelationType.Relation:
                // Set before Add, because an idle director can start the direction inside that
                // call.
                GetItemResult.BeforeRelation = directionBeforeRelation;
                HomeDirector.Add(new ExpDirection(directionAddRelation, 0, directionBeforeRelation));
                break;
            case RelationType.AddStoryRelation:
                GetItemResult.BeforeAddRelation = directionBeforeRelation;
                HomeDirector.Add(new ExpAddStoryDirection(directionAddRelation, 0, directionBeforeRelation));
                break;
            default:
                // the voice-training scene animates its own gauge; nothing of the home's would show it
                GetItemResult.VoiceBeforeRelation = directionBeforeRelation;
                break;
        }
    }
}
