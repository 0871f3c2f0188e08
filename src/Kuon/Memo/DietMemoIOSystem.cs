using System.Globalization;
using Kuon.Data.Save;

namespace Kuon.Memo;

/// <summary>The diet screen's day notes: "/Diet/" in the save folder, one plain text file per day named by its key.</summary>
public sealed class DietMemoIOSystem : TextIOSystem<DietMemoIOSystem>
{
    public const string DirectoryName = "/Diet/";

    public override string DirectoryPath => SaveSystem.SaveDataPath + DirectoryName;

    /// <summary>The file name of a day's note: year × 10000 + month × 100 + day.</summary>
    public static string FileNameOf(DateTime day) => (day.Year * 10000 + day.Month * 100 + day.Day).ToString(CultureInfo.InvariantCulture);

    /// <summary>Eight digits that make a real day.</summary>
    protected override bool IsFileName(string fileName)
    {
        if (fileName.Length != 8 || !fileName.All(char.IsAsciiDigit)) return false;
        int key = int.Parse(fileName, CultureInfo.InvariantCulture);
        int y = key / 10000, m = key / 100 % 100, d = key % 100;
        return m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m);
    }

    /// <summary>Stores a day's note; an empty note is not kept, so its file is deleted instead.</summary>
    public string? Save(string? fileName, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            // with no folder there is no note to delete
            if (IsValidFileName(fileName) && !Directory.Exists(DirectoryPath)) return DirectoryPath + fileName;
            return Delete(fileName) ? DirectoryPath + fileName : null;
        }
        return SaveExe(fileName, text);
    }

    public string? Read(string? fileName) => LoadExe(fileName, out var text, out _) ? text : null;

    public bool Delete(string? fileName) => DeleteExe(fileName);

    public string[] GetAllFileName() => GetAllFilePath("*").Select(p => Path.GetFileName(p)).ToArray();
}
