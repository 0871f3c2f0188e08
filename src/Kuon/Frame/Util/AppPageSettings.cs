using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>
/// The address of the app's page on the product's web site, which shared texts carry. A setting: the
/// environment (<c>KUON_APP_PAGE_URL</c>) wins over the settings file beside the program (<c>appPageUrl</c>).
/// Only an http or https address is used; anything else leaves the texts without an address.
/// </summary>
public static class AppPageSettings
{
    public const string Variable = "KUON_APP_PAGE_URL";
    public const string SettingsFileName = AddressSetting.SettingsFileName;
    public const string Key = "appPageUrl";

    private static readonly AddressSetting setting = new(Variable, Key, Check, Warn);

    static AppPageSettings() => EngineHooks.OnShutdown(Reset);

    public static string Url => setting.Value;

    /// <summary>Uses the given address instead of the environment and the settings file (tests, tools).</summary>
    public static void Use(string? value) => setting.Use(value);

    public static void Reset() => setting.Reset();

    private static string Check(string? value)
    {
        value = value?.Trim() ?? "";
        if (value.Length == 0) return "";
        if (AddressSetting.IsWebAddress(value)) return value;
        Warn("The app page address is not an http or https address; shared texts go without it");
        return "";
    }

    private static void Warn(string message) => Debug.WithLogOn(() => Debug.LogWarning(message));
}
