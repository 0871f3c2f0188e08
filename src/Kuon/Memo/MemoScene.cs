using Kuon.Data.Save;
using Kuon.Frame.Scenes;

namespace Kuon.Memo;

/// <summary>The memo screen's root: three tabs in the user's order and the new-memo sheet.</summary>
public sealed class MemoScene : SceneBase
{
    public const string SceneName = "Memo";

    /// <summary>Which memo tab each screen tab shows, left to right.</summary>
    public enum TabOrder { _123 = 0, _132 = 1, _213 = 2, _231 = 3, _312 = 4, _321 = 5 }

    /// <summary>The screen tab selected, 0 to 2.</summary>
    public int SelectedTab { get; private set; }
    public bool IsAddMemoOpen { get; private set; }

    /// <summary>Selects the screen tab that shows memo tab <paramref name="tab"/> (0 to 2) and opens the new-memo sheet.</summary>
    public void SetAddMemoUI(int tab)
    {
        int order = SaveSystem.Instance?.SaveData?.TabOrder ?? 0;
        if (Enum.IsDefined(typeof(TabOrder), order) && tab is >= 0 and <= 2)
        {
            // "_231": screen tab 0 shows memo tab 2, and so on
            var digits = ((TabOrder)order).ToString()[1..];
            int at = digits.IndexOf((char)('1' + tab));
            if (at >= 0) SelectedTab = at;
        }
        IsAddMemoOpen = true;
    }
}
