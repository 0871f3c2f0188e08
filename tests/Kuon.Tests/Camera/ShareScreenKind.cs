namespace Kuon.Tests.Camera;

/// <summary>The everyday screens that carry a share button.</summary>
public enum ShareScreenKind { Diet, DietGraph, KitchenTimer, Sleep }
