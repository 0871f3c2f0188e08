using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Home.Interface;

/// <summary>
/// Where the notice file is published: the base address of the product's notice site, a setting. The environment
/// (<c>KUON_NOTICE_BASE_URL</c>) wins over the settings file beside the program (<c>noticeBaseUrl</c>); without
/// either the product's own https site is used. Only an http or https address is taken.
/// </summary>
public static class NoticeSettings
{
    public const string Variable = "KUON_NOTICE_BASE_URL";
    public const string SettingsFileName = AddressSetting.SettingsFileName;
    public const string Key = "noticeBaseUrl";
    public const string DefaultBaseUrl = "https://kuon.example/";
    public const string FilePath = "Terms_of_service/infofile.txt";

    private static readonly AddressSetting setting = new(Variable, Key, Check, Warn);

    static NoticeSettings() => EngineHooks.OnShutdown(Reset);

    /// <summary>The base address, ending with a slash.</summary>
    public static string BaseUrl => setting.Value;

    public static string NoticeUrl => BaseUrl + FilePath;

    /// <summary>Uses the given base address instead of the environment and the settings file (tests, tools).</summary>
    public static void Use(string? value) => setting.Use(value);

    public static void Reset() => setting.Reset();

    private static string Check(string? value)
    {
        value = value?.Trim() ?? "";
        if (value.Length == 0) return DefaultBaseUrl;
        if (AddressSetting.IsWebAddress(value)) return value.EndsWith('/') ? value : value + "/";
        Warn("The notice address is not an http or https address; the default is used");
        return DefaultBaseUrl;
    }

    // straight to standard error, read at each warning: a redirected stream is followed
    private static void Warn(string message) => Console.Error.WriteLine(message);
}
