using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Widgets;

/// <summary>
/// The pictures texts show inline by name (<c>&lt;sprite name="ticket"&gt;</c>): white marks of the content pack
/// that the text tints. A missing one keeps its place empty, as the text engine does for any unknown name.
/// </summary>
public static class TextMarks
{
    public static readonly IReadOnlyDictionary<string, string> Paths = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ticket"] = "UI/Item/TextTicket",
        ["clothes"] = "UI/Item/TextClothes",
    };

    /// <summary>Loads the marks the texts do not have yet; run once the content pack is reachable.</summary>
    public static void Load()
    {
        foreach (var (name, path) in Paths)
        {
            if (RichText.Sprites.ContainsKey(name)) continue;
            var texture = Assets.Load<Texture2D>(path);
            if (texture == null)
            {
                Debug.LogWarning($"The text mark {path} is missing: texts leave its place empty");
                continue;
            }
            RichText.Sprites[name] = Sprite.Create(texture);
        }
    }
}
