using Kuon.Engine.Content;
using Kuon.Engine.Platform;
using Kuon.Frame.Dialogs;

namespace Kuon.Launch;

/// <summary>
/// The pack's own terms of use and privacy policy, plain texts in the content folder, opened in the desktop's
/// viewer. When they cannot be opened the user is told where they are.
/// </summary>
public static class LegalTexts
{
    public const string TermsPath = "Legal/Terms", PrivacyPath = "Legal/Privacy";
    public const string NotOpenedText = "{0}を開けませんでした。\nこのファイルにあります:\n{1}";
    public const string MissingText = "{0}のファイルが見つかりません。";

    public static bool OpenTerms() => Open(TermsPath, "利用規約");
    public static bool OpenPrivacy() => Open(PrivacyPath, "プライバシーポリシー");

    private static bool Open(string path, string name)
    {
        var file = Assets.ResolveFile(path, typeof(TextAsset));
        if (file == null)
        {
            Tell(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingText, name));
            return false;
        }
        if (UrlOpener.OpenPackFile(file)) return true;
        Tell(string.Format(System.Globalization.CultureInfo.InvariantCulture, NotOpenedText, name, file));
        return false;
    }

    private static void Tell(string text)
    {
        Engine.Core.Debug.LogWarning(text.Replace('\n', ' '));
        DialogSystem.Instance?.Show(text, ["OK"]);
    }
}
