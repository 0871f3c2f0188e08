namespace Kuon.Engine.Animation;

/// <summary>
/// What a clip track animates on its target object. <see cref="SlideX"/> and <see cref="SlideY"/> set the
/// anchored position in widths or heights of the object's own rectangle, so one slide clip fits any panel.
/// <see cref="ModelParameter"/> and <see cref="PartOpacity"/> set a value named by the track on the object's model.
/// </summary>
public enum ClipProperty { PositionX, PositionY, ScaleX, ScaleY, RotationZ, Alpha, ColorR, ColorG, ColorB, Active, SlideX, SlideY, ModelParameter, PartOpacity }
