/*
 * Lists each motion by id and name in one sheet; neither field may be left out of a row.
 */
namespace Kuon.Data.Master;

/// <summary>The motions a product can unlock.</summary>
public sealed class MotionInfo : MasterDataTable
{
    public Table TableSheet { get; init; } = new();

    public sealed class Table : MasterSheet<TableParam> { }

    public sealed class TableParam
    {
        public int id { get; init; }
        public string name { get; init; } = "";
    }
}
