using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Frame.Util;
using Kuon.Home;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using PartsRule = Kuon.Data.Master.CoordinateInfo.RuleParts.Rule;

namespace Kuon.Data.Records;

/// <summary>One saved or generated outfit.</summary>
public sealed class CoordinateData
{
    /// <summary>How a generator made an outfit; the comments of the outfit states are chosen by it. Never saved.</summary>
    public sealed class GenerateRule
    {
        private readonly List<CoordinateInfo.RuleCloth.Rule> ruleClothProcess;
        private readonly List<PartsRule> ruleEyeProcess, ruleHairProcess, ruleAcceProcess;

        public GenerateRule()
        {
            ruleClothProcess = new();
            ruleEyeProcess = new();
            ruleHairProcess = new();
            ruleAcceProcess = new();
        }

        /// <summary>A copy of every value; the four lists of rules tried stay shared with <paramref name="other"/>.</summary>
        public GenerateRule(GenerateRule other)
        {
            Rule = other.Rule;
            RuleParam = other.RuleParam;
            RuleCloth = other.RuleCloth;
            RuleClothParam = other.RuleClothParam;
            RuleParts = other.RuleParts;
            RuleEye = other.RuleEye;
            RuleEyeParam = other.RuleEyeParam;
            RuleHair = other.RuleHair;
            RuleHairParam = other.RuleHairParam;
            RuleAcce = other.RuleAcce;
            RuleAcceParam = other.RuleAcceParam;
            BaseAcceNum = other.BaseAcceNum;
            OtherAcceNum = other.OtherAcceNum;
            ruleClothProcess = other.ruleClothProcess;
            ruleEyeProcess = other.ruleEyeProcess;
            ruleHairProcess = other.ruleHairProcess;
            ruleAcceProcess = other.ruleAcceProcess;
        }

        public CoordinateInfo.RandomRule.Rule Rule { get; set; } = CoordinateInfo.RandomRule.Rule.FullRandom;
        public string RuleParam { get; set; } = "";
        public CoordinateInfo.RuleCloth.Rule RuleCloth { get; set; } = CoordinateInfo.RuleCloth.Rule.None;
        public string RuleClothParam { get; set; } = "";
        public List<CoordinateInfo.RuleCloth.Rule> RuleClothProcess => ruleClothProcess;
        public PartsRule RuleParts { get; set; } = PartsRule.None;
        public PartsRule RuleEye { get; set; } = PartsRule.None;
        public string RuleEyeParam { get; set; } = "";
        public List<PartsRule> RuleEyeProcess => ruleEyeProcess;
        public PartsRule RuleHair { get; set; } = PartsRule.None;
        public string RuleHairParam { get; set; } = "";
        public List<PartsRule> RuleHairProcess => ruleHairProcess;
        public PartsRule RuleAcce { get; set; } = PartsRule.None;
        public string RuleAcceParam { get; set; } = "";
        public List<PartsRule> RuleAcceProcess => ruleAcceProcess;
        public int BaseAcceNum { get; set; }
        public int OtherAcceNum { get; set; }

        private enum Target { None, Hair, Eye, Acce }

        private static Target TargetOf(InnerType part) => part switch
        {
            InnerType.HairStyle => Target.Hair,
            InnerType.eye => Target.Eye,
            _ when ClothesData.Instance.GetCategory(part) == ClothesInfo.InnerTypes.Category.Accessory => Target.Acce,
            _ => Target.None,
        };

        public void SetRule(InnerType part, PartsRule rule)
        {
            switch (TargetOf(part))
            {
                case Target.Hair: RuleHair = rule; break;
                case Target.Eye: RuleEye = rule; break;
                case Target.Acce: RuleAcce = rule; break;
            }
        }

        public void SetRuleParam(InnerType part, string param)
        {
            switch (TargetOf(part))
            {
                case Target.Hair: RuleHairParam = param; break;
                case Target.Eye: RuleEyeParam = param; break;
                case Target.Acce: RuleAcceParam = param; break;
            }
        }

        /// <summary>The rules tried for a slot's part; none for a slot without its own list.</summary>
        public List<PartsRule>? GetPartsProcess(InnerType part) => TargetOf(part) switch
        {
            Target.Hair => ruleHairProcess,
            Target.Eye => ruleEyeProcess,
            Target.Acce => ruleAcceProcess,
            _ => null,
        };

        public void ClearPartsProcess(InnerType part) => GetPartsProcess(part)?.Clear();

        public void AddPartsProcess(InnerType part, PartsRule rule) => GetPartsProcess(part)?.Add(rule);
    }

    /// <summary>How many fashion-show outfits the user may keep.</summary>
    public static int CoordMax => 25;

    private int[] clothIdList = [];
    private uint[] colorList = [];
    private string coordName = "";
    private string userInputCoordName = "";
    private long createTime;
    private string fileName = "";
    private int memorialDate;
    private int commentIndex;
    private int situation;
    [MemoryOnly] private GenerateRule? rule;

    /// <summary>An empty outfit: no clothes, no colours, creation time 0.</summary>
    public CoordinateData() { }

    /// <summary>An outfit of the given clothes (each once) in the current character's colours, made now.</summary>
    public CoordinateData(IEnumerable<int> clothIds) : this(clothIds, RecordServices.CurrentSaveData()?.CharacterData) { }

    public CoordinateData(IEnumerable<int> clothIds, CharacterData? character)
    {
        clothIdList = clothIds.Distinct().ToArray();
        colorList = clothIdList.Select(id => (character?.GetChangeColor(id) ?? HSV.White).Pack()).ToArray();
        createTime = ToStored(DateTimeEx.Now);
    }

    public int[] ClothIdList { get => clothIdList; set => clothIdList = value; }
    public uint[] ColorList { get => colorList; set => colorList = value; }
    public string CoordName { get => coordName; set => coordName = value; }
    public string UserInputCoordName { get => userInputCoordName; set => userInputCoordName = value; }
    /// <summary>Stored form of the creation time (0 for an empty outfit).</summary>
    public long CreateTimeBinary { get => createTime; set => createTime = value; }
    /// <summary>The creation time in local time.</summary>
    public DateTime CreateTime => FromStored(createTime);
    public string FileName { get => fileName; set => fileName = value; }
    public int MemorialDate { get => memorialDate; set => memorialDate = value; }
    public int CommentIndex { get => commentIndex; set => commentIndex = value; }
    public CharaStateOkigae.Situation Situation { get => (CharaStateOkigae.Situation)situation; set => situation = (int)value; }
    public GenerateRule? Rule { get => rule; set => rule = value; }

    /// <summary>The slot holds no outfit (its creation time is 0), whatever else it still holds.</summary>
    public bool IsEmpty => createTime == 0;

    /// <summary>Makes the slot count as empty; the ids and names stay.</summary>
    public void SetEmpty() => createTime = 0;

    /// <summary>The colour an item had when the outfit was made; white where the list is shorter than the ids.</summary>
    public HSV ColorAt(int index) => index >= 0 && index < colorList.Length ? HSV.Unpack(colorList[index]) : HSV.White;

    /// <summary>The outfit's ids whose slot has the category, in order; ids the wardrobe lacks are left out.</summary>
    public List<int> GetCategoryItems(ClothesInfo.InnerTypes.Category cate)
    {
        var clothes = ClothesData.Instance;
        return clothes.KnownIds(clothIdList, "GetCategoryItems").Where(id => clothes.GetCategory(clothes.GetInnerType(id)!.Value) == cate).ToList();
    }

    // stored as the local time's instant in UTC ticks with the top bit set (the local-time mark), read back in
    // the clock's zone; older records stored the local ticks themselves (top bits clear)
    private const long LocalMark = unchecked((long)0x8000000000000000UL);
    private const long TicksMask = 0x3FFFFFFFFFFFFFFFL;

    internal static long ToStored(DateTime local)
    {
        var zone = Clock.Current.Zone;
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        // a local time the clocks skip has no instant: it counts at the standard offset
        var offset = zone.IsInvalidTime(unspecified) ? zone.BaseUtcOffset : zone.GetUtcOffset(unspecified);
        long utc = Math.Clamp(unspecified.Ticks - offset.Ticks, 0, DateTime.MaxValue.Ticks);
        return LocalMark | utc;
    }

    internal static DateTime FromStored(long stored)
    {
        if (stored == 0) return DateTime.MinValue;
        long ticks = Math.Clamp(stored & TicksMask, 0, DateTime.MaxValue.Ticks);
        // the two top bits: 0 local ticks as they are, 1 a UTC instant, 2 and 3 a local time kept as its UTC instant
        if (((stored >> 62) & 3) == 0) return new DateTime(ticks);
        var utc = new DateTime(ticks, DateTimeKind.Utc);
        return new DateTime(Math.Clamp(ticks + Clock.Current.Zone.GetUtcOffset(utc).Ticks, 0, DateTime.MaxValue.Ticks));
    }
}
