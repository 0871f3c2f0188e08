/*
 * Data shape for the function table, filled by the master data reader from JSON keys "Table" and
 * "Types". Rows in the first sheet carry a type by enum name, and that type's number is the row
 * position in the second.
 */
namespace Kuon.Data.Master;

/// <summary>Unlockable functions (personalities, letters, features, stories).</summary>
public sealed class FunctionInfo : MasterDataTable
{
    /// <summary>Function id of a personality: 30000 + 10 × personality.</summary>
    public const int PersonalityBase = 30000;
    /// <summary>
    /// Personality 3 gives 30000 + 10 × 3 = 30030.
    /// </summary>
    public const int PersonalityStep = 10;

    public Table TableSheet { get; init; } = new();
    public Types TypesSheet { get; init; } = new();

    public sealed class Table : MasterSheet<TableParam> { }

    public sealed class TableParam
    {
        public int id { get; init; }
        public string name { get; init; } = "";
        public FunctionInfo.Types.Type type { get; init; }
        public string description { get; init; } = "";
        public int reactionId { get; init; }
        public string icon { get; init; } = "";
    }

    /// <summary>Row index = function type.</summary>
    public sealed class TypesParam
    {
        public string name { get; init; } = "";
    }

    public sealed class Types : MasterSheet<TypesParam>
    {
        /// <summary>
        /// The file writes these names, while the numbers index the rows of the Types sheet, so
        /// neither can change alone.
        /// </summary>
        public enum Type
        {
            Personal = 0,
            Letter = 1,
            Function = 2,
            Story = 3,
        }
    }
}
