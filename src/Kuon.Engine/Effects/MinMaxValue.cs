namespace Kuon.Engine.Effects;

/// <summary>A particle quantity: a constant, or a value drawn between two bounds for each particle.</summary>
public readonly record struct MinMaxValue(float Min, float Max)
{
    public MinMaxValue(float constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;
    /// <summary>The constant value; for a range, its upper bound.</summary>
    public float Constant => Max;

    public float Draw(Random rng) => IsConstant ? Min : Min + (float)rng.NextDouble() * (Max - Min);

    public static implicit operator MinMaxValue(float constant) => new(constant);

    public override string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}
