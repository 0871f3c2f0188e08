namespace Kuon.Data;

/// <summary>The items one product unlocks: parallel item kinds and item ids.</summary>
public sealed record ProductContents(int[] ContainsType, int[] ContainsId);
