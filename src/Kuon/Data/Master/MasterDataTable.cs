namespace Kuon.Data.Master;

/// <summary>A read-only master-data table: sheets of rows delivered with the content and loaded by path.</summary>
public abstract class MasterDataTable
{
}
