namespace Kuon.TransferServer;

/// <summary>One transferred file: its allowed name ("Data/SaveData0", "Memo/…__dot__memo") and its UTF-8 text.</summary>
public sealed record StoredFile(string Name, byte[] Content);
