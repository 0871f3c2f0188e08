namespace Kuon.Closet.Selectors;

/// <summary>One tab of the closet's item types.</summary>
public sealed class ClosetSelectorItem : TabSelectorItem { }
