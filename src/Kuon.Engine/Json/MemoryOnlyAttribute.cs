namespace Kuon.Engine.Json;

/// <summary>Marks a record field that lives in memory only and is never written by <see cref="FieldJson"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MemoryOnlyAttribute : Attribute;
