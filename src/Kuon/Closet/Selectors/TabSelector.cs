using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Closet.Selectors;

/// <summary>
/// A strip of tabs indexed by type number, in a horizontal scroll with hint arrows at the edges beyond which
/// more tabs lie; a type without a tab keeps its place as null so places equal type numbers.
/// </summary>
public abstract class TabSelector : Component
{
    public Func<Transform, TabSelectorItem>? template;
    public RectTransform? itemParent;
    protected int nowType;
    public UIEvent<int> selectCallback = new();
    public ScrollRect? scroll;
    public GameObject? leftArrow, rightArrow;
    protected readonly List<TabSelectorItem?> items = new();
    public ISoundEffect? soundSe;

    public Func<Transform, TabSelectorItem>? Template => template;
    public RectTransform? ItemParent => itemParent;
    public IReadOnlyList<TabSelectorItem?> Items => items;
    public int NowType => nowType;

    protected internal override void Awake() => scroll?.OnValueChanged.AddListener(OnValueChanged);

    protected abstract TabSelectorItem? CreateItem(int idx);

    public void Init(int startNo, int count)
    {
        nowType = startNo;
        foreach (var i in items) if (i != null) Destroy(i.GameObject);
        items.Clear();
        for (int idx = 0; idx < count; idx++) items.Add(CreateItem(idx));
        if (itemParent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(itemParent);
        UpdateItemUI();
        UpdateScrollValue();
    }

    public void OnSelect(int type)
    {
        if (type == nowType) return;
        nowType = type;
        soundSe?.Play();
        selectCallback.Invoke(nowType);
        UpdateItemUI();
    }

    public void UpdateItemUI()
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } item) continue;
            if (i == nowType) item.CheckUIEnable();
            else item.CheckUIDisable();
        }
    }

    public void OnValueChanged(Vector2 position) => UpdateScrollValue();

    public void UpdateScrollValue()
    {
        if (scroll == null) return;
        float x = scroll.HorizontalNormalizedPosition;
        bool left = x > 0.001f, right = x < 0.999f && Overflows();
        if (leftArrow != null && leftArrow.ActiveSelf != left) leftArrow.SetActive(left);
        if (rightArrow != null && rightArrow.ActiveSelf != right) rightArrow.SetActive(right);
    }

    // a strip that fits its view has nothing beyond either edge
    private bool Overflows() => scroll?.Content is { } c && scroll.Viewport is { } v && c.Rect.Width > v.Rect.Width + 0.5f;
}
