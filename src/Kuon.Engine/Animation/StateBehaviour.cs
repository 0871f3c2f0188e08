using System.Text.Json;

namespace Kuon.Engine.Animation;

/// <summary>A behaviour attached to a state: a kind and the data it was set up with (a JSON object, empty when none).</summary>
public sealed record StateBehaviour(string Type, JsonElement Data)
{
    public StateBehaviour(string type) : this(type, JsonDocument.Parse("{}").RootElement.Clone()) { }
}
