namespace Kuon.Frame.Device.Desktop;

/// <summary>One short message the app shows on top of its screens.</summary>
public sealed record DesktopToast(string Title, string Message);
