namespace Kuon.Data.Save;

/// <summary>
/// The blocking choice among save folders that hold save data: returns the 0-based entry chosen and whether the
/// user asked not to be asked again.
/// </summary>
public delegate int SaveFolderChooser(string title, string description, string[] items, out bool dontAskAgain);
