using System.Text.Json.Nodes;

namespace Kuon.Tests.Data.Master;

/// <summary>Table rows with every field written, to change one field of in a test.</summary>
internal static class FullRows
{
    public const string Clothes = """
        { "id": 11000, "name": "白いワンピース", "description": "", "reactionId": -1, "isLock": false, "type": "Clothes", "innerType": "Clothes",
          "model": "cloth_11000", "texture": "", "r": 1, "g": 0.5, "b": 0.25, "a": 1, "colorChange": true, "icon": "icon_11000",
          "coinBonus": 0, "syncBonus": 0, "expBonus": 0, "useFashionShow": true, "useOkigae": true,
          "season": ["Spring", "Summer"], "genre": ["Casual"], "precolor": ["White"] }
        """;

    public const string Product = """
        { "id": 41010, "name": "はじめてのセット", "description": "", "reactionId": -1, "icon": "", "isLock": false, "unlockLevel": 0,
          "type": "Set", "coin": 0, "ticket": 0, "containsType": [], "containsId": [] }
        """;

    /// <summary>The row with fields replaced by raw JSON values, or removed where the value is null.</summary>
    public static string With(string row, params (string Field, string? Json)[] changes)
    {
        var node = JsonNode.Parse(row)!.AsObject();
        foreach (var (field, json) in changes)
        {
            if (json == null) node.Remove(field);
            else node[field] = JsonNode.Parse(json);
        }
        return node.ToJsonString();
    }
}
