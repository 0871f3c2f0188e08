using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Memo;

public sealed partial class MemoUI
{
    /// <summary>One place's page: the five groups by end date, each a label over its rows, top to bottom.</summary>
    public sealed class TabGroup
    {
        public const float LabelHeight = 64;
        public const float GroupGap = 12;
        public const float TopMargin = 16;

        public GameObject? memoNoMemoText;
        public GameObject? memoPastLabel, memoTodayLabel, memoThisWeekLabel, memoFutureLabel, memoAnyTimeLabel;
        public RectTransform? memoPastListRoot, memoTodayListRoot, memoThisWeekListRoot, memoFutureListRoot, memoAnyTimeListRoot;
        /// <summary>The scrolled content that holds the groups.</summary>
        public RectTransform? content;

        public (GameObject? Label, RectTransform? Root)[] Groups =>
        [
            (memoPastLabel, memoPastListRoot), (memoTodayLabel, memoTodayListRoot), (memoThisWeekLabel, memoThisWeekListRoot),
            (memoFutureLabel, memoFutureListRoot), (memoAnyTimeLabel, memoAnyTimeListRoot),
        ];

        /// <summary>The rows of each group, in the order they were added.</summary>
        internal readonly List<MemoListItem>[] rows = [new(), new(), new(), new(), new()];

        public IEnumerable<MemoListItem> Rows => rows.SelectMany(r => r);

        internal void Clear()
        {
            memoNoMemoText?.SetActive(false);
            foreach (var list in rows)
            {
                foreach (var row in list)
                    if (!row.GameObject.IsDestroyed) EngineObject.Destroy(row.GameObject);
                list.Clear();
            }
            foreach (var (label, root) in Groups)
            {
                label?.SetActive(false);
                root?.GameObject.SetActive(false);
            }
            Layout();
        }

        /// <summary>Stacks the shown groups from the top and sizes the content to them.</summary>
        internal void Layout()
        {
            float y = TopMargin;
            var groups = Groups;
            for (int g = 0; g < groups.Length; g++)
            {
                var (label, root) = groups[g];
                if (root == null || rows[g].Count == 0) continue;
                if (label?.RectTransform is { } lrt)
                {
                    lrt.AnchoredPosition = new Vector2(lrt.AnchoredPosition.X, -y);
                    y += LabelHeight;
                }
                root.AnchoredPosition = new Vector2(root.AnchoredPosition.X, -y);
                float h = 0;
                foreach (var row in rows[g])
                {
                    var rt = row.RectTransform!;
                    rt.AnchoredPosition = new Vector2(0, -h);
                    h += MemoListItem.RowHeight + MemoListItem.RowGap;
                }
                root.SizeDelta = new Vector2(root.SizeDelta.X, h);
                y += h + GroupGap;
            }
            if (content != null) content.SizeDelta = new Vector2(content.SizeDelta.X, y + TopMargin);
        }
    }
}
