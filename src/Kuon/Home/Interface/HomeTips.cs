using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;

namespace Kuon.Home.Interface;

/// <summary>The home's tips before sleep and on waking Kuon, shown in a plain dialog with "OK".</summary>
public sealed class HomeTips : Component
{
    public enum Tag { BeforeSleep = 0, KuonAwake = 1 }

    public static readonly (string Title, string Text)[] Tips =
    [
        ("就寝の前に", "・<color=#{0}>端末のスリープモード</color>を解除してください。\n・充電器を端末に接続してください。\n・ロックボタンを押さずに端末を伏せてください。\n・アラームを設定していない日は\n　貴女からクオンを起こしてあげてください。"),
        ("クオンを起こす", "眠れないときはクオンを起こして\n話し相手になってもらいましょう。\n\nクオンを撫で続けることで\n起こすことができます。\n\n※目覚ましを設定していない場合\n　クオンは貴女が起こすまで眠り続けます。"),
    ];

    private bool showing;

    public bool IsShowing => showing;

    /// <summary>Shows a tip; <paramref name="onClose"/> runs with the answer when it closes (at once without a dialog service).</summary>
    public void Show(Tag tag, Action<int>? onClose)
    {
        var (title, text) = Tips[(int)tag];
        if (DialogSystem.Instance is not { } dialogs)
        {
            onClose?.Invoke(0);
            return;
        }
        showing = true;
        dialogs.Show([title, string.Format(text, "FF6A6A")], "OK", no =>
        {
            showing = false;
            onClose?.Invoke(no);
        }, DialogSystem.Layout.TitleContent);
    }

    /// <summary>Closes a tip on show (its close callback runs).</summary>
    public void Close()
    {
        if (showing) DialogSystem.Instance?.Cancel();
    }
}
