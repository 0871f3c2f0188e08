namespace Kuon.Engine;

/// <summary>Marker of the interface-event handler interfaces.</summary>
public interface IEventSystemHandler { }
