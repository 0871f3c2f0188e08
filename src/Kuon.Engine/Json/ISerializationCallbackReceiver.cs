namespace Kuon.Engine.Json;

/// <summary>A record that fills its stored companion fields before writing and rebuilds from them after reading.</summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
