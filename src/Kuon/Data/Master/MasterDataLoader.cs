using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Data.Master;

/// <summary>
/// The one loader of every table: the table's JSON text comes through the asset layer and is mapped
/// onto the table type by field name. A table registered by code under the path is handed out as it is.
/// A problem in the file is logged (file, sheet, row, field) and the load yields nothing.
/// </summary>
public static class MasterDataLoader
{
    /// <summary>Loads a table synchronously; null when the path holds no table of that type.</summary>
    public static T? Load<T>(string path) where T : MasterDataTable => Load(path, typeof(T)) as T;

    public static MasterDataTable? Load(string path, Type tableType)
    {
        if (Assets.IsRegistered(path)) return Assets.Load(path, tableType) as MasterDataTable;
        return FromText(path, tableType, Assets.Load<TextAsset>(path));
    }

    /// <summary>
    /// Loads whatever table is at the path, whatever its type: a registered object if it is a table,
    /// else the file read as the table its name says (as <paramref name="fallback"/> for a name that is no table).
    /// </summary>
    internal static MasterDataTable? LoadAny(string path, Type? fallback)
    {
        if (Assets.IsRegistered(path)) return Assets.Load(path, typeof(object)) as MasterDataTable;
        var type = MasterDataTables.ForPath(path) ?? fallback;
        if (type == null || type.IsAbstract) return null;
        return FromText(path, type, Assets.Load<TextAsset>(path));
    }

    /// <summary>Starts a background load that a load job polls; the file is read off the main thread.</summary>
    public static MasterDataRequest<T> LoadAsync<T>(string path) where T : MasterDataTable
    {
        if (Assets.IsRegistered(path)) return new MasterDataRequest<T>(Assets.LoadAsync(path, typeof(T)), r => r.Asset as T);
        return new MasterDataRequest<T>(Assets.LoadAsync<TextAsset>(path), r => FromText(path, typeof(T), r.Asset as TextAsset) as T);
    }

    private static MasterDataTable? FromText(string path, Type tableType, TextAsset? text)
    {
        if (text == null)
        {
            Debug.LogError($"Master data {path} was not found");
            return null;
        }
        var problems = new List<string>();
        var table = Parse(tableType, text.Text, FileLabel(path), problems);
        foreach (var p in problems) Debug.LogError(p);
        return table;
    }

    /// <summary>Reads a table from JSON text; every problem found is added to <paramref name="problems"/> and the result is then null.</summary>
    public static MasterDataTable? Parse(Type tableType, string json, string file, List<string> problems)
    {
        if (!typeof(MasterDataTable).IsAssignableFrom(tableType) || tableType.IsAbstract)
            throw new ArgumentException($"{tableType.Name} is not a table type", nameof(tableType));
        return MasterDataReader.Read(tableType, json, file, problems) as MasterDataTable;
    }

    /// <summary>
    /// Reads a table as far as it can be read, for a check that goes on past the first broken row: null only
    /// when the text is no object of sheets; every problem is added to <paramref name="problems"/> and each
    /// row that had one is named (sheet, row index) in <paramref name="failedRows"/>, left in place with the
    /// fields that could not be read at their defaults.
    /// </summary>
    public static MasterDataTable? ParseReadable(Type tableType, string json, string file, List<string> problems, ISet<(string Sheet, int Row)> failedRows)
    {
        if (!typeof(MasterDataTable).IsAssignableFrom(tableType) || tableType.IsAbstract)
            throw new ArgumentException($"{tableType.Name} is not a table type", nameof(tableType));
        return MasterDataReader.ReadReadable(tableType, json, file, problems, failedRows) as MasterDataTable;
    }

    public static T? Parse<T>(string json, string file, List<string> problems) where T : MasterDataTable =>
        Parse(typeof(T), json, file, problems) as T;

    // the file as an author finds it under the content folder
    private static string FileLabel(string path)
    {
        var file = Assets.ResolveFile(path, typeof(TextAsset));
        return file == null ? path : System.IO.Path.GetRelativePath(Assets.ContentRoot, file).Replace('\\', '/');
    }
}
