/*
 * Turns drags, wheel notches and time into one position: centerNo, the number of the row at
 * centerItemIdx, plus moveY, the fraction of a step towards the next number. The input handlers
 * only change that state; Update calls FrameStep, which coasts, snaps, carries whole steps from
 * moveY into centerNo, then lays out the rows and redraws them when needed. Setup needs a row
 * template and a parent before it can create rows, so Update retries it until both are set.
 * Screens read CurrectContentNo or listen to onValueChanged; both take the number from itemNos,
 * which FrameStep refreshes.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;

namespace Kuon.Frame.Pickers;

/// <summary>
/// A vertical drum roll: a few rows whose heights swell towards the centre, dragged, flicked or turned with
/// the wheel, coasting and snapping to the nearest value. It holds the content number at its centre, not a
/// list of values; each row draws its own number. Numbers wrap around unless the input is limited.
/// </summary>
public sealed class VerticalScroll : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScrollHandler
{
    public const float SnapSpeed = 2f;
    public const float FlickStop = 0.005f;
    public const int RingSize = 5;
    /// <summary>Only the moves of this last stretch before the release give the flick its speed: a finger (or a
    /// mouse, which reports no move while it rests) that stopped before letting go does not coast.</summary>
    public const double FlickWindowSeconds = 0.1;

    public Prefab? rowTemplate;
    public RectTransform? itemsParent;
    public int centerNo;
    public int maxContentCount = 24;
    public bool isLimitInput;
    public float[] heightPer = [0.1f, 0.2f, 0.6f, 0.2f, 0.1f];
    public readonly UIEvent<int> onValueChanged = new();
    public ISoundEffect? valueChangedSE;
    public GameObject? downIcon, upIcon;
    public float FlicAtteuation_60 = 0.2f;
    public float FlicAtteuation_24 = 1f;
    public RectTransform[] items = [];
    public IScrollItem[] scrollItems = [];
    /// <summary>
    /// The content number each row shows, by the same index as items and scrollItems.
    /// </summary>
    private int[] itemNos = [];
    public bool nextUpdateForce;
    public bool isInitialized;
    /// <summary>
    /// Position within a step: 0 puts the row at centerItemIdx on the centre line, 1 the row after
    /// it. A drag may push it outside 0 to 1 until the next FrameStep carries the whole part into
    /// centerNo.
    /// </summary>
    public float moveY;
    public float centerY, nextCenterY, centerDiffY;
    public float lastDragPosY;
    public int pointerState = 2;
    public float flicAtteuation;
    public bool isDragLimit;
    public int centerItemIdx;
    public bool isFit = true, isTap;
    /// <summary>
    /// Coasting speed in values per frame, positive towards larger numbers.
    /// </summary>
    public float flicPow;
    public readonly float[] beforeDelta = new float[RingSize];
    public int nowBeforeDelta;
    private readonly double[] beforeDeltaTime = new double[RingSize];
    public bool isInput = true;
    private int lastCurrentItem = -1;
    private bool dragSoundPlayed;
    private float height;
    private float wheel;
    // just past the half step, so the centre row already is the new value
    private const float SnapOvershoot = 0.01f;
    public SkinInfo.Types.Color activeSkinColor = SkinInfo.Types.Color.Yes_main;
    public SkinInfo.Types.Color deactiveSkinColor = SkinInfo.Types.Color.Deactive_main;

    /// <summary>
    /// Takes effect at the next Update, so CurrectContentNo still gives the old number until then.
    /// A number out of range is wrapped there: 25 of 24 becomes 1.
    /// </summary>
    public int CenterContent { set { centerNo = value; nextUpdateForce = true; } }

    public int MaxContentCount
    {
        get => maxContentCount;
        set
        {
            if (value == maxContentCount) return;
            maxContentCount = value;
            // Keeps the number inside a shortened range; a count of 0 gives -1 here, which Wrap
            // turns into 0.
            centerNo = Math.Min(centerNo, value - 1);
            nextUpdateForce = true;
        }
    }

    /// <summary>
    /// Past the half step the following row is nearer the centre, so it already counts as the
    /// chosen one.
    /// </summary>
    private int CurrentIndex => !isInitialized ? -1 : moveY <= 0.5f ? centerItemIdx : centerItemIdx + 1;

    /// <summary>The row nearest the centre line; null before set-up.</summary>
    public IScrollItem? CurrentItem => CurrentIndex < 0 ? null : scrollItems[CurrentIndex];

    /// <summary>The content number of <see cref="CurrentItem"/>: how screens read the chosen value.</summary>
    public int CurrectContentNo => CurrentIndex < 0 ? 0 : itemNos[CurrentIndex];

    /// <summary>The text of the centre row read as an integer.</summary>
    public int CurrentContentInt =>
        isInitialized && int.TryParse(scrollItems[centerItemIdx].GetContent(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Asks the row to convert, since the rule belongs to the row type: with a TimeScrollItem of
    /// interval 5, 35 gives 7.
    /// </summary>
    public int GetContentNo(int content) =>
        isInitialized ? scrollItems[centerItemIdx].GetContentNo(content.ToString(CultureInfo.InvariantCulture)) : 0;

    public bool IsInput { get => isInput; set => isInput = value; }
    public IReadOnlyList<IScrollItem> ScrollItems => scrollItems;
    public SkinInfo.Types.Color ActiveColor { get => activeSkinColor; set => activeSkinColor = value; }
    public SkinInfo.Types.Color DeactiveColor { get => deactiveSkinColor; set => deactiveSkinColor = value; }
    public UIEvent<int> OnValueChanged => onValueChanged;

    public void AddValueChangeListener(Action<int> action) => onValueChanged.AddListener(action);
    public void RemoveValueChangeListener(Action<int> action) => onValueChanged.RemoveListener(action);

    public void EnableInput(bool enable)
    {
        isInput = enable;
        Recolour(enable ? activeSkinColor : deactiveSkinColor);
        // The forced step lets FrameStep decide which arrows to show again, as that depends on
        // centerNo.
        if (enable) nextUpdateForce = true;
        else
        {
            downIcon?.SetActive(false);
            upIcon?.SetActive(false);
        }
    }

    private void Recolour(SkinInfo.Types.Color tag)
    {
        foreach (var text in GetComponentsInChildren<Text>())
            text.GetComponent<SkinColor>()?.Change(tag);
    }

    /// <summary>Stops a flick and lets the picker snap.</summary>
    public void MoveStop()
    {
        flicPow = 0;
        isFit = true;
        isTap = false;
    }

    protected internal override void Awake() => Setup();

    protected internal override void OnEnable()
    {
        if (isInitialized) FrameStep(true);
    }

    /// <summary>
    /// Drops the press and the flick, so the picker does not come back still held or coasting.
    /// </summary>
    protected internal override void OnDisable() => MoveStop();

    private void Setup()
    {
        if (isInitialized || itemsParent == null || rowTemplate == null || heightPer.Length < 2) return;
        // One row fewer than there are shares, because row i moves between share i + 1 and share i
        // during a step.
        int rows = heightPer.Length - 1;
        items = new RectTransform[rows];
        scrollItems = new IScrollItem[rows];
        itemNos = new int[rows];
        for (int i = 0; i < rows; i++)
        {
            var go = rowTemplate.Instantiate(itemsParent);
            var rt = go.RectTransform!;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            items[i] = rt;
            scrollItems[i] = go.GetComponent<IScrollItem>()
                ?? throw new InvalidOperationException($"the picker row {go.Name} has no row interface");
        }
        // Longer lists coast further: the decay falls from 1 at 24 values to 0.2 at 60, and 42
        // values give 0.6. It is worked out only here, so a later change of maxContentCount leaves
        // it as it is.
        float t = Math.Clamp((maxContentCount - 24) / 36f, 0, 1);
        flicAtteuation = FlicAtteuation_24 + (FlicAtteuation_60 - FlicAtteuation_24) * t;

        height = itemsParent.Rect.Height;
        // These are the heights at the end of a step, and both offsets below come from them. With
        // the default shares and a height of 300 the rows are 30, 60, 180 and 60, so centerY is 60
        // + 90 - 150 = 0, nextCenterY is 30, and one value takes 30 units of drag.
        for (int j = 0; j < rows; j++) SetRowHeight(j, height * heightPer[j]);
        int c = heightPer.Length / 2;
        centerItemIdx = c - 1;
        float above = 0;
        for (int j = 1; j <= c - 1; j++) above += items[j].SizeDelta.Y;
        centerY = above + items[c].SizeDelta.Y / 2 - height / 2;
        nextCenterY = above + items[0].SizeDelta.Y + items[c].SizeDelta.Y / 2 - height / 2;
        centerDiffY = nextCenterY - centerY;
        isInitialized = true;
        FrameStep(true);
    }

    private void SetRowHeight(int i, float h) => items[i].SizeDelta = new Vector2(0, h);

    protected internal override void Update()
    {
        if (!isInitialized) { Setup(); return; }
        bool force = nextUpdateForce;
        nextUpdateForce = false;
        FrameStep(force);
    }

    private void FrameStep(bool force)
    {
        // idle only when nothing coasts either: a flick left over at an end must not wake up later
        if (moveY == 0 && flicPow == 0 && !force) return;
        // OnDrag found the finger pulling past an end, so the movement is discarded before it can
        // reach the rows.
        if (isDragLimit) moveY = 0;

        if (flicPow != 0)
        {
            float before = flicPow;
            flicPow = MoveTowards(flicPow, 0, flicAtteuation * Time.DeltaTime);
            if (MathF.Abs(flicPow) < FlickStop || MathF.Sign(flicPow) != MathF.Sign(before)) flicPow = 0;
            moveY += flicPow;
        }

        if (isLimitInput)
        {
            bool input = isInput;
            if (centerNo == 0)
            {
                if (flicPow < 0 && moveY < 0) flicPow = moveY = 0;
                upIcon?.SetActive(input);
                downIcon?.SetActive(false);
            }
            else if (centerNo == maxContentCount - 1)
            {
                if (flicPow > 0 && moveY > 0) flicPow = moveY = 0;
                upIcon?.SetActive(false);
                downIcon?.SetActive(input);
            }
            else if (input)
            {
                upIcon?.SetActive(true);
                downIcon?.SetActive(true);
            }
        }

        // Snapping waits for the finger to lift and the flick to die. It covers two values per
        // second, so half a step takes a quarter of a second.
        if (!isTap && isFit && flicPow == 0)
        {
            float step = SnapSpeed * Time.DeltaTime;
            moveY = Math.Clamp(moveY <= 0.5f ? MoveTowards(moveY, 0, step) : MoveTowards(moveY, 1, step), 0, 1);
        }

        // Floor, not truncation, keeps moveY in 0 to 1 for backward moves: centerNo 5 with moveY
        // -0.3 becomes 4 with 0.7, and the chosen row still shows 5.
        int n = (int)MathF.Floor(moveY);
        moveY -= n;
        if (isLimitInput && n != 0)
        {
            // a fast drag or flick must stop at an end, not wrap past it
            int target = centerNo + n;
            if (target < 0 || target > maxContentCount - 1)
            {
                // Shortens the move to what is left: from 22 of 24 values, a move of 5 becomes 1.
                n = Math.Clamp(target, 0, maxContentCount - 1) - centerNo;
                moveY = 0;
                flicPow = 0;
            }
        }
        if (itemsParent != null)
            itemsParent.AnchoredPosition = new Vector2(itemsParent.AnchoredPosition.X, centerY + moveY * centerDiffY);

        float k = Math.Clamp(moveY, 0, 1);
        // Blends each row between its two shares. Halfway through a step the default centre row
        // has shrunk from 0.6 to 0.4 while the next has grown from 0.2 to 0.4.
        for (int i = 0; i < items.Length; i++)
            SetRowHeight(i, height * (heightPer[i + 1] + (heightPer[i] - heightPer[i + 1]) * k));
        float y = 0;
        for (int i = 0; i < items.Length; i++)
        {
            items[i].AnchoredPosition = new Vector2(0, -y);
            y += items[i].SizeDelta.Y;
        }

        if (n != 0 || force)
        {
            centerNo = Wrap(centerNo + n);
            for (int i = 0; i < items.Length; i++)
            {
                // Neighbours wrap as well: with 24 values and centerNo 0 the four default rows
                // show 23, 0, 1 and 2. A row that throws is logged, so the others still get drawn.
                itemNos[i] = Wrap(centerNo + i - centerItemIdx);
                try { scrollItems[i].OnChange(itemNos[i]); } catch (Exception e) { Debug.LogException(e); }
            }
        }

        int current = CurrentIndex;
        // Compares row indexes, not numbers. lastCurrentItem starts at -1, so the first pass, run
        // from Setup, raises the event too.
        if (current != lastCurrentItem)
        {
            lastCurrentItem = current;
            onValueChanged.Invoke(itemNos[current]);
        }
    }

    private int Wrap(int no)
    {
        if (maxContentCount <= 0) return 0;
        // The remainder keeps the sign of no, so -1 of 24 gives -1 and needs the count added to
        // become 23.
        int r = no % maxContentCount;
        return r < 0 ? r + maxContentCount : r;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private bool LocalY(PointerEventData e, out float y)
    {
        y = 0;
        if (RectTransform == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, e.Position, out var local)) return false;
        y = local.Y;
        return true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!isInput) return;
        isFit = false;
        isTap = true;
        flicPow = 0;
        // Old moves must not feed the next flick; the times may stay, since a zero move adds
        // nothing.
        Array.Clear(beforeDelta);
        nowBeforeDelta = 0;
        dragSoundPlayed = false;
        if (LocalY(e, out var y)) lastDragPosY = y;
        pointerState = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isInput || !LocalY(e, out var y)) return;
        float d = y - lastDragPosY;
        beforeDelta[nowBeforeDelta] = d;
        beforeDeltaTime[nowBeforeDelta] = Time.UnscaledTimeAsDouble;
        nowBeforeDelta = (nowBeforeDelta + 1) % RingSize;
        lastDragPosY = y;
        if (centerDiffY != 0) moveY += d / centerDiffY;
        if (isLimitInput)
            isDragLimit = (centerNo == 0 && d < 0 && moveY < 0) || (centerNo == maxContentCount - 1 && d > 0);
        if (isInitialized && !dragSoundPlayed)
        {
            dragSoundPlayed = true;
            valueChangedSE?.Play();
        }
        pointerState = 1;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isInput) return;
        isTap = false;
        isFit = true;
        float sum = 0;
        double now = Time.UnscaledTimeAsDouble;
        for (int i = 0; i < RingSize; i++)
            if (now - beforeDeltaTime[i] <= FlickWindowSeconds) sum += beforeDelta[i];
        // Divides by the full ring even when fewer moves were recent, so a short stroke coasts
        // less. Five recent moves of 20 units give 100 / 5 * 0.01 = 0.2 values per frame.
        flicPow = sum / RingSize * 0.01f;
        pointerState = 2;
    }

    /// <summary>
    /// Each wheel notch turns the drum by one value (away from the user shows the smaller one). The value
    /// changes at once and the drum settles onto it with the last half step of its snap.
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        if (!isInput || isTap || !isInitialized) return;
        // Fractions add up until they make a whole notch: three deltas of 0.4 reach -1.2, which
        // turns one value back and keeps -0.2.
        wheel -= e.ScrollDelta;
        int n = (int)wheel;
        if (n == 0) return;
        wheel -= n;
        int from = CurrectContentNo;
        int target = isLimitInput ? Math.Clamp(from + n, 0, maxContentCount - 1) : Wrap(from + n);
        if (target == from) return;
        // Left set, this would make FrameStep zero moveY and lose the half step set below.
        isDragLimit = false;
        flicPow = 0;
        isFit = true;
        // When wrapping, the numbers do not tell the direction: one notch up from 23 of 24 lands
        // on 0, so the sign of n decides.
        bool up = isLimitInput ? target > from : n > 0;
        // Going from 7 up to 8 sets centerNo 7 and moveY 0.51, so the following row, showing 8, is
        // chosen and snaps on to 1. Going down to 6 sets centerNo 6 and moveY 0.49, which snaps
        // back to 0.
        centerNo = up ? Wrap(target - 1) : target;
        moveY = up ? 0.5f + SnapOvershoot : 0.5f - SnapOvershoot;
        nextUpdateForce = true;
    }
}
