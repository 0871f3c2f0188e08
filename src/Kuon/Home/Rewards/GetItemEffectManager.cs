/*
 * Spreads a burst of rewards over time instead of starting it in one frame. Begin stores an entry
 * in the queue, and Update takes at most one entry per frame, borrows an effect from the pool and
 * plays it with the picture and tint of its icon index. Nothing starts while the loading UI is up,
 * so entries wait behind a load.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;

namespace Kuon.Home.Rewards;

/// <summary>
/// Starts the item pop-ups in queue order, at least 250 ms apart on the frame clock (a clock set back must not
/// hold them), each at a random spread around its position.
/// </summary>
public sealed class GetItemEffectManager : Component
{
    public enum Icon { Coin = 0, Ticket = 1 }

    public sealed class ItemEffectData
    {
        public Vector2 pos;
        public Icon icon;
        public string text = "";
        public Action? callback;
    }

    public const int RandWidth = 150;
    public const double Interval = 0.25;

    public ItemEffectPool? pool;
    public Kuon.Engine.UI.Sprite?[] icons = [];
    public Color[] iconTints = [Color.White, Color.White];
    private double nextTime = double.MinValue;
    private readonly Queue<ItemEffectData> que = new();
    private ItemEffectData? nowData;

    public int Waiting => que.Count;
    public ItemEffectData? NowData => nowData;

    public void Begin(Icon icon, string text, float x, float y)
    {
        // The spread is centred on x: r = 0 gives x - 75 and r = 150 gives x + 75.
        int r = RandomGen.Range(0, RandWidth + 1);
        que.Enqueue(new ItemEffectData { pos = new Vector2(x + r - RandWidth / 2f, y), icon = icon, text = text });
    }

    protected internal override void Update()
    {
        if (LoadSystem.Instance is { IsLoadingUI: true }) return;
        double now = Time.UnscaledTimeAsDouble;
        if (now < nextTime || que.Count == 0) return;
        nowData = que.Dequeue();
        // The entry has left the queue here; without an effect from the pool its callback still
        // runs and the interval still starts.
        if (pool?.GetObject() is GetItemEffect effect)
        {
            int i = (int)nowData.icon;
            effect.Play(nowData.pos.X, nowData.pos.Y, i < icons.Length ? icons[i] : null, i < iconTints.Length ? iconTints[i] : Color.White, nowData.text);
        }
        nowData.callback?.Invoke();
        nextTime = now + Interval;
    }
}
