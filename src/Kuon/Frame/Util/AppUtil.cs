using Kuon.Engine;

namespace Kuon.Frame.Util;

/// <summary>The exception report and the quit question.</summary>
public static class AppUtil
{
    public static readonly string[] QuitTexts = { "アプリケーションを\n終了してもよろしいですか？" };
    public static readonly string[] QuitButtons = { "はい", "いいえ" };

    /// <summary>Asks the quit question (texts, buttons, answer callback); installed by the dialog service.</summary>
    public static Action<string[], string[], Action<int>>? AskQuestion { get; set; }
    /// <summary>Plays the menu-select sound effect; installed by the sound service.</summary>
    public static Action? PlaySelectSound { get; set; }

    static AppUtil() => EngineHooks.OnShutdown(() => { AskQuestion = null; PlaySelectSound = null; });

    /// <summary>Writes one exception report with the log switched on for it; never throws.</summary>
    public static void SendException(Exception exception)
    {
        try { Debug.WithLogOn(() => Debug.LogException(exception)); }
        catch { /* a report must never fail its caller */ }
    }

    public static void AppQuitAfterCheck()
    {
        PlaySelectSound?.Invoke();
        if (AskQuestion == null) return;
        AskQuestion(QuitTexts, QuitButtons, no => { if (no == 0) AppQuit(); });
    }

    public static void AppQuit() => EngineLoop.RequestQuit();
}
