/*
 * Builds the test wardrobe in a fixed order: the base tables first, then a CoordinateInfo with the
 * test's own rules registered over them, then a reload of ClothesData, and last the optional
 * preset files and the CoordinateBehaviour. Wear and Fix then fill the collections that the
 * generators read, and return the rig so that calls can be chained. The tables and assets are
 * registered globally, so a rig must be disposed before the next one is built.
 */
using Kuon.Closet;
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Frame.Util;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Type = Kuon.Data.Master.ClothesInfo.Types.Type;

namespace Kuon.Tests.Closet.Outfit.Generators;

/// <summary>
/// A <see cref="Wardrobe"/> with accessory rules of the test's own, a worn outfit, fixed slots and preset lists.
/// </summary>
internal sealed class OutfitRig : IDisposable
{
    /// <summary>
    /// Tests that use up all slots rely on there being three base, two accessory and three
    /// other-accessory slots here.
    /// </summary>
    public static readonly ClothesInfo.InnerTypesParam[] Slots =
    [
        Wardrobe.Slot(InnerType.Clothes, Category.Base, 10), Wardrobe.Slot(InnerType.HairStyle, Category.Base, 9),
        Wardrobe.Slot(InnerType.eye, Category.Base, 8),
        Wardrobe.Slot(InnerType.OnHead, Category.Accessory, 6), Wardrobe.Slot(InnerType.ear, Category.Accessory, 3),
        Wardrobe.Slot(InnerType.Tattoos, Category.OtherAcce, 1), Wardrobe.Slot(InnerType.neck, Category.OtherAcce, 1),
        Wardrobe.Slot(InnerType.arm, Category.OtherAcce, 1),
    ];

    public Wardrobe Wardrobe { get; }
    /// <summary>
    /// Keyed by slot, so wearing a second item of the same slot replaces the first.
    /// </summary>
    public Dictionary<InnerType, ClosetCharacter.ModelInfo> Worn { get; } = new();
    /// <summary>
    /// Behaviour receives this very list in the constructor, before any slot is fixed. Slots must
    /// therefore be added to it in place; a new list would go unnoticed.
    /// </summary>
    public List<InnerType> Fixed { get; } = new();
    public CoordinateBehaviour Behaviour { get; }

    /// <param name="total">rows of the total-accessory sheet: number and weight</param>
    /// <param name="other">rows of the other-accessory sheet: number and weight</param>
    public OutfitRig(IEnumerable<ClothesInfo.TableParam> items, (int Num, int Prob)[]? total = null, (int Num, int Prob)[]? other = null,
        IEnumerable<CoordinateData>? presets = null, IEnumerable<CoordinateData>? memorials = null, DateTime? now = null,
        int[]? likePoints = null, (CoordinateInfo.RuleCloth.Rule Rule, int[] Prob)[]? clothRules = null,
        (CoordinateInfo.RuleParts.Rule Rule, int[] Prob)[]? partsRules = null)
    {
        Wardrobe = new Wardrobe(items, Slots, now: now);
        // Level and season sheets are taken over from the Wardrobe. Like points become rows by
        // position, so 10, 6, 1 means 10 points at 0 days, 6 at one and 1 at two. Without total or
        // other rows, a single row with the number 0 is used, and outfits get no accessories.
        var coord = new CoordinateInfo
        {
            CoordLevelSheet = Wardrobe.Coord.CoordLevelSheet,
            SeasonSheet = Wardrobe.Coord.SeasonSheet,
            RuleClothSheet = new CoordinateInfo.RuleCloth
            {
                Param = (clothRules ?? []).Select(r => new CoordinateInfo.RuleClothParam { Rule = r.Rule, Prob = r.Prob }).ToList(),
            },
            RulePartsSheet = new CoordinateInfo.RuleParts
            {
                Param = (partsRules ?? []).Select(r => new CoordinateInfo.RulePartsParam { Rule = r.Rule, Prob = r.Prob }).ToList(),
            },
            LikePointSheet = new CoordinateInfo.LikePoint
            {
                Param = (likePoints ?? []).Select((p, d) => new CoordinateInfo.LikePointParam { DayCount = d, Point = p }).ToList(),
            },
            AccesorySheet = new CoordinateInfo.Accesory { Param = [Acce(InnerType.OnHead, 1), Acce(InnerType.ear, 1)] },
            OtherAccesorySheet = new CoordinateInfo.OtherAccesory
            {
                Param = [Other(InnerType.Tattoos), Other(InnerType.neck), Other(InnerType.arm)],
            },
            TotalAcceNumSheet = new CoordinateInfo.TotalAcceNum
            {
                Param = (total ?? [(0, 1)]).Select(r => new CoordinateInfo.TotalAcceNumParam { TotalAcceNum = r.Num, Prob = [r.Prob] }).ToList(),
            },
            OtherAcceNumSheet = new CoordinateInfo.OtherAcceNum
            {
                Param = (other ?? [(0, 1)]).Select(r => new CoordinateInfo.OtherAcceNumParam { AcceNum = r.Num, Prob = [r.Prob] }).ToList(),
            },
        };
        // Registration must come before Initialize, which makes ClothesData take up the new
        // tables.
        ExcelLoader.RegisterExcel(ExcelLoader.CoordinateInfoPath, coord);
        ClothesData.Instance.Initialize(false);
        if (presets != null) Register(PresetCoordinateData.PresetName, presets);
        if (memorials != null) Register(PresetCoordinateData.MemorialName, memorials);
        Behaviour = new CoordinateBehaviour(null, Fixed);
    }

    /// <summary>
    /// The data is built once and each load returns the same instance.
    /// </summary>
    private static void Register(string path, IEnumerable<CoordinateData> list)
    {
        var data = new PresetCoordinateData(list);
        Assets.Register(path, () => data);
    }

    /// <summary>
    /// The cast carries the slot's number over to Type, so it relies on both enums numbering these
    /// slots alike.
    /// </summary>
    private static CoordinateInfo.AccesoryParam Acce(InnerType slot, int prob) => new() { Type = (Type)(int)slot, InnerType = slot, Prob = prob };
    private static CoordinateInfo.OtherAccesoryParam Other(InnerType slot) => new() { InnerType = slot, Prob = 1 };

    /// <summary>
    /// The slot comes from the loaded tables; an id they lack has no slot, and reading Value then
    /// throws.
    /// </summary>
    public OutfitRig Wear(params int[] ids)
    {
        foreach (var id in ids) Worn[ClothesData.Instance.GetInnerType(id)!.Value] = new ClosetCharacter.ModelInfo(id, null);
        return this;
    }

    public OutfitRig Fix(params InnerType[] slots)
    {
        Fixed.AddRange(slots);
        return this;
    }

    /// <summary>
    /// Static, but it reads the shared ClothesData, so it answers for the rig that is currently
    /// alive.
    /// </summary>
    public static InnerType SlotOf(int id) => ClothesData.Instance.GetInnerType(id)!.Value;

    /// <summary>
    /// Both preset names are removed whether or not this rig registered them, so that no list
    /// reaches a later test.
    /// </summary>
    public void Dispose()
    {
        Assets.Unregister(PresetCoordinateData.PresetName);
        Assets.Unregister(PresetCoordinateData.MemorialName);
        Wardrobe.Dispose();
    }
}
