namespace Kuon.Engine.UI;

/// <summary>Marker of the interface-event handler interfaces.</summary>
public interface IEventSystemHandler { }
