/*
 * Holds one sheet of dishes, each row pairing a name with a list of tag keys; it is data only,
 * without logic.
 */
using Kuon.Engine.Platform;

namespace Kuon.Data.Master;

/// <summary>The dishes the kitchen timer may suggest, with their tags.</summary>
public sealed class CookingGacha : MasterDataTable
{
    public Gacha GachaSheet { get; init; } = new();

    public sealed class Gacha : MasterSheet<GachaParam> { }

    public sealed class GachaParam
    {
        /// <summary>
        /// A list, so one dish can carry several tags, such as wasyoku together with soup; empty
        /// when not set.
        /// </summary>
        public IReadOnlyList<TypeList.Key> key { get; init; } = [];
        public string name { get; init; } = "";
    }

    public static class TypeList
    {
        /// <summary>
        /// The numbers are written out, so reordering the names does not change their values.
        /// </summary>
        public enum Key
        {
            sikkari = 0,
            teical = 1,
            otegaru = 2,
            wasyoku = 3,
            yousyoku = 4,
            chuuka = 5,
            syusai = 6,
            fukusai = 7,
            soup = 8,
            nenju = 9,
            atsui = 10,
            samui = 11,
        }
    }
}
