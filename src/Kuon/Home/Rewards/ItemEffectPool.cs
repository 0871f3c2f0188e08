using Kuon.Engine.Core;

namespace Kuon.Home.Rewards;

/// <summary>A pool of effect objects that grows on demand and never shrinks; every effect comes back at its end.</summary>
public sealed class ItemEffectPool : Component
{
    public const int FirstObjCount = 3;

    /// <summary>Makes one effect object under the given parent.</summary>
    public Func<Transform, ItemEffect>? template;
    private readonly Queue<ItemEffect> itemPool = new();
    private readonly List<ItemEffect> useList = new();

    public bool IsPlaying => useList.Count > 0;
    /// <summary>Every effect the pool has made.</summary>
    public int Size => itemPool.Count + useList.Count;

    protected internal override void Awake()
    {
        for (int i = 0; i < FirstObjCount; i++) Create();
    }

    private void Create()
    {
        if (template == null) return;
        var effect = template(Transform);
        effect.Initialize(Recycle);
        itemPool.Enqueue(effect);
    }

    public ItemEffect? GetObject()
    {
        if (itemPool.Count == 0) Create();
        if (itemPool.Count == 0) return null;
        var effect = itemPool.Dequeue();
        useList.Add(effect);
        return effect;
    }

    public void Recycle(ItemEffect effect)
    {
        if (!useList.Remove(effect)) return;
        itemPool.Enqueue(effect);
    }
}
