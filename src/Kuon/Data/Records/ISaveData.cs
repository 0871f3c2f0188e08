namespace Kuon.Data.Records;

/// <summary>A persisted root record.</summary>
public interface ISaveData
{
    /// <summary>First-launch values; called only when no stored copy could be read.</summary>
    void Initialize();
    /// <summary>Finishes the record after it was read or initialised.</summary>
    void OnLoad();
    /// <summary>True when the record changed since its last <see cref="OnSave"/>.</summary>
    bool IsNeedSave();
    /// <summary>Clears the change marks when the record's state is captured for writing.</summary>
    void OnSave();
}
