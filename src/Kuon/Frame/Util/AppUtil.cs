using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Sound;

namespace Kuon.Frame.Util;

/// <summary>The exception report and the quit question.</summary>
public static class AppUtil
{
    public static readonly string[] QuitTexts = { "アプリケーションを\n終了してもよろしいですか？" };
    public static readonly string[] QuitButtons = { "はい", "いいえ" };

    // made and loaded at the first question, then kept for the life of the process
    private static SoundSeScript? selectSe;

    static AppUtil() => EngineHooks.OnShutdown(() => selectSe = null);

    /// <summary>Writes one exception report with the log switched on for it; never throws.</summary>
    public static void SendException(Exception exception)
    {
        try { Debug.WithLogOn(() => Debug.LogException(exception)); }
        catch { /* a report must never fail its caller */ }
    }

    /// <summary>Asks whether to quit; "はい" ends the app, anything else leaves it running.</summary>
    public static void AppQuitAfterCheck()
    {
        selectSe ??= SoundSeScript.CreateAndLoad(SoundInfo.SeTag.Tag.MenuSelect);
        selectSe.Play();
        DialogSystem.Instance?.Show(QuitTexts, QuitButtons, no => { if (no == 0) AppQuit(); }, DialogSystem.Layout.Title, 0);
    }

    public static void AppQuit() => EngineLoop.RequestQuit();
}
