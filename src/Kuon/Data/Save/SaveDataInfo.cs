using Kuon.Data.Records;

namespace Kuon.Data.Save;

/// <summary>One row of the save-file table: a root record, its file name and how many copies it keeps.</summary>
public sealed class SaveDataInfo
{
    /// <summary>The file name before the copy number ("SaveData" gives "SaveData0", "SaveData1", ...).</summary>
    public string FileName { get; }
    /// <summary>The root record's type; it has a constructor without arguments.</summary>
    public Type Type { get; }
    /// <summary>True: an unreadable record is replaced by fresh defaults; false: it is a load error.</summary>
    public bool NoLoadError { get; }
    public bool IsEncrypt { get; }
    public int MultipleCount { get; }

    public SaveDataInfo(string fileName, Type type, bool noLoadError, bool isEncrypt = true, int multipleCount = SaveSystem.DefaultMultipleCount)
    {
        if (!typeof(ISaveData).IsAssignableFrom(type)) throw new ArgumentException(type.Name + " is not a saved record", nameof(type));
        if (multipleCount < 1) throw new ArgumentOutOfRangeException(nameof(multipleCount));
        FileName = fileName;
        Type = type;
        NoLoadError = noLoadError;
        IsEncrypt = isEncrypt;
        MultipleCount = multipleCount;
    }

    /// <summary>A fresh record of the row's type (constructor defaults only).</summary>
    internal ISaveData Create() => (ISaveData)Activator.CreateInstance(Type)!;
}
