namespace Kuon.Engine.Model;

/// <summary>A group of drawables sharing an opacity; parts nest, and a part's opacity multiplies its children's.</summary>
public sealed class ModelPart
{
    private float opacity;

    internal ModelPart(LayeredModel model, int index, string name, float @default)
    {
        Model = model; Index = index; Name = name; DefaultOpacity = @default; opacity = @default;
    }

    public LayeredModel Model { get; }
    public int Index { get; }
    public string Name { get; }
    public ModelPart? Parent { get; internal set; }
    public float DefaultOpacity { get; }

    /// <summary>Its own opacity, 0..1; back to the default at the start of every frame.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = float.IsNaN(value) ? DefaultOpacity : Math.Clamp(value, 0, 1);
    }

    /// <summary>Its opacity times its parents', as of the last evaluation.</summary>
    public float DrawOpacity { get; internal set; } = 1;

    public override string ToString() => $"{Name} ({Opacity})";
}
