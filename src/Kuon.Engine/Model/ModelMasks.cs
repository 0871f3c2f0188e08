using Kuon.Engine.Core;

namespace Kuon.Engine.Model;

/// <summary>
/// The mask controller of a model on the same object: one junction per masked drawable of the model file.
/// Junctions can be changed at run time (masks of other models added) and rebuilt from the file with <see cref="Revive"/>.
/// </summary>
public sealed class ModelMasks : Component
{
    private readonly List<MaskJunction> junctions = new();

    public IReadOnlyList<MaskJunction> Junctions => junctions;

    protected internal override void Awake()
    {
        if (junctions.Count == 0) Revive();
    }

    /// <summary>Rebuilds the junctions from the model file's mask data, dropping masks added since.</summary>
    public void Revive()
    {
        foreach (var j in junctions) j.Masked.Junction = null;
        junctions.Clear();
        var model = GetComponent<LayeredModel>();
        if (model?.Asset == null) return;
        var defs = model.Asset.Drawables;
        for (int i = 0; i < defs.Length; i++)
        {
            if (defs[i].Masks is not { } masks) continue;
            var d = model.Drawables[i];
            var j = new MaskJunction(d);
            foreach (var m in masks) j.Masks.Add(model.Drawables[m]);
            d.Junction = j;
            junctions.Add(j);
        }
    }

    /// <summary>Gives <paramref name="mask"/> (a drawable of any model) as the only mask to every junction that has none; how many took it.</summary>
    public int FillEmpty(ModelDrawable mask)
    {
        int n = 0;
        foreach (var j in junctions)
            if (j.Masks.Count == 0) { j.Masks.Add(mask); n++; }
        return n;
    }

    /// <summary>The junction of a masked drawable of this model, by name.</summary>
    public MaskJunction? Find(string drawableName) => junctions.Find(j => j.Masked.Name == drawableName);

    protected internal override void OnDestroy()
    {
        foreach (var j in junctions) j.Masked.Junction = null;
        junctions.Clear();
    }
}
