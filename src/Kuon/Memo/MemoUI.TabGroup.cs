using System.Numerics;
using Kuon.Engine.Content;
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

        private (GameObject? Label, RectTransform? Root)[]? groups;

        /// <summary>The label and the row container of each group, past to any time (set once the layout has made them).</summary>
        public (GameObject? Label, RectTransform? Root)[] Groups => groups ??=
        [
            (memoPastLabel, memoPastListRoot), (memoTodayLabel, memoTodayListRoot), (memoThisWeekLabel, memoThisWeekListRoot),
            (memoFutureLabel, memoFutureListRoot), (memoAnyTimeLabel, memoAnyTimeListRoot),
        ];

        /// <summary>The rows of each group, in the order they were added.</summary>
        internal readonly List<MemoListItem>[] rows = [new(), new(), new(), new(), new()];
        // rows of the last build kept for the next one: a rebuild fills them again instead of making new ones
        private readonly Stack<MemoListItem> spare = new();

        public IEnumerable<MemoListItem> Rows => rows.SelectMany(r => r);

        internal void Clear()
        {
            memoNoMemoText?.SetActive(false);
            foreach (var list in rows)
            {
                foreach (var row in list)
                {
                    if (row.GameObject.IsDestroyed || row.GameObject.DestroyPending) continue;
                    row.GameObject.SetActive(false);
                    spare.Push(row);
                }
                list.Clear();
            }
            foreach (var (label, root) in Groups)
            {
                label?.SetActive(false);
                root?.GameObject.SetActive(false);
            }
        }

        /// <summary>A row under the group's container: a kept one when there is one, else a new one.</summary>
        internal MemoListItem? Take(Group group, Prefab template)
        {
            var root = Groups[(int)group].Root;
            if (root == null) return null;
            MemoListItem? row = null;
            while (row == null && spare.TryPop(out var kept))
                if (!kept.GameObject.IsDestroyed && !kept.GameObject.DestroyPending) row = kept;
            if (row != null)
            {
                row.Transform.SetParent(root);
                row.GameObject.SetActive(true);
            }
            else row = template.Instantiate(root).GetComponent<MemoListItem>();
            if (row != null) rows[(int)group].Add(row);
            return row;
        }

        /// <summary>Removes the kept rows this build did not need, so no more rows live than memos are shown.</summary>
        internal void DropSpare()
        {
            while (spare.TryPop(out var row))
                if (!row.GameObject.IsDestroyed) EngineObject.Destroy(row.GameObject);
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
