namespace Kuon.Engine.Animation;

/// <summary>A component whose alpha an animation can drive (a canvas group, say).</summary>
public interface IAlphaTarget { float Alpha { get; set; } }
