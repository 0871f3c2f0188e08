namespace Kuon.Data;

/// <summary>The save-file table: one row per root record, in slot order.</summary>
public static class SaveFileTable
{
    public static SaveDataInfo[] Rows { get; } = [];
}
