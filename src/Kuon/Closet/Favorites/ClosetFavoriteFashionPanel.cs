using System.Globalization;
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Localization;

namespace Kuon.Closet.Favorites;

/// <summary>
/// What the two kept-outfit panels share: the header with the outfit's name and date, a list of rows made anew
/// for each opening, a scroll view used only when the rows overflow it, and the animator switch that shows it.
/// </summary>
public abstract class ClosetFavoriteFashionPanel : Component
{
    public const string AnimatorParam = "Enable";
    public const string HeaderFormat = "「{0}」\n{1}/{2}/{3}作成";
    /// <summary>How far the rows must overflow the view before it scrolls.</summary>
    public const float ScrollSlack = 18;

    public Animator? animator;
    public Text? contents, tips;
    public RectTransform? listView;
    public Func<Transform, ClosetFavoriteFashionListItem>? template;
    public ScrollRect? scroll;
    protected readonly List<ClosetFavoriteFashionListItem> rows = new();

    public IReadOnlyList<ClosetFavoriteFashionListItem> Rows => rows;
    public bool IsShown => animator?.GetBool(AnimatorParam) == true;

    protected static CharacterData? Chara => SaveSystem.Instance?.SaveData?.CharacterData;

    /// <summary>The header of a kept outfit; its typed name is shown as typed, never read as markup.</summary>
    public static string Header(CoordinateData rec)
    {
        var t = rec.CreateTime;
        return string.Format(CultureInfo.InvariantCulture, HeaderFormat, LocalizeSystem.NoParse + rec.UserInputCoordName + LocalizeSystem.NoParseEnd, t.Year, t.Month, t.Day);
    }

    protected void ClearRows()
    {
        foreach (var r in rows) Destroy(r.GameObject);
        rows.Clear();
    }

    protected ClosetFavoriteFashionListItem? AddRow()
    {
        if (listView == null || template == null) return null;
        var row = template(listView);
        rows.Add(row);
        return row;
    }

    protected void Open()
    {
        if (listView != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(listView);
            listView.AnchoredPosition = Vector2.Zero;
        }
        animator?.SetBool(AnimatorParam, true);
        animator?.Advance(Time.DeltaTime);
    }

    public void OnClick() => animator?.SetBool(AnimatorParam, false);

    public void OnExit() { }

    protected internal override void Update()
    {
        if (scroll != null && listView != null && scroll.RectTransform is { } view)
            scroll.Enabled = view.Rect.Height < listView.Rect.Height - ScrollSlack;
    }
}
