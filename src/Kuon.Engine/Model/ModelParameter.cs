namespace Kuon.Engine.Model;

/// <summary>A named value that poses the model, kept within its range. It returns to its default at the start of every frame.</summary>
public sealed class ModelParameter
{
    private readonly float[] values;

    internal ModelParameter(LayeredModel model, int index, string name, float minimum, float maximum, float @default, float[] values)
    {
        Model = model; Index = index; Name = name; Minimum = minimum; Maximum = maximum; Default = @default;
        this.values = values;
    }

    public LayeredModel Model { get; }
    public int Index { get; }
    public string Name { get; }
    public float Minimum { get; }
    public float Maximum { get; }
    public float Default { get; }

    public float Value
    {
        get => values[Index];
        set => values[Index] = float.IsNaN(value) ? Default : Math.Clamp(value, Minimum, Maximum);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 for an empty range).</summary>
    public float Normalized => Maximum > Minimum ? (Value - Minimum) / (Maximum - Minimum) : 0;

    public override string ToString() => $"{Name} = {Value}";
}
