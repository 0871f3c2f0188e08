namespace Kuon.Frame.Util;

/// <summary>A display name for a configurable field; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LabelAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
