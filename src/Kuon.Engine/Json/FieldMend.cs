namespace Kuon.Engine.Json;

/// <summary>
/// A field whose stored value it cannot take (another type, out of range, null for a number), read as the
/// value its record's constructor gives it. <see cref="Field"/> is the path from the record read
/// ("userData.coolTimeLimit"; "[]" after a list), <see cref="Value"/> the stored JSON, cut short when long.
/// </summary>
public readonly record struct FieldMend(string Field, string Value);
