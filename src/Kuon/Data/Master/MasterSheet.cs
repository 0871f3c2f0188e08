namespace Kuon.Data.Master;

/// <summary>One sheet of a table: its rows in authored order.</summary>
public abstract class MasterSheet<TRow> where TRow : class
{
    public IReadOnlyList<TRow> Param { get; init; } = [];
}
