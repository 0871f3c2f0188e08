using System.Text.Json;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Skins;

/// <summary>
/// One skin: pictures and colours by tag, as two pairs of parallel arrays, and the lookup maps built from
/// them by <see cref="Init"/>. Stored as a "*.skin.json" file: the tag names, the pictures' asset paths
/// and the colours as "#RRGGBBAA".
/// </summary>
public sealed class SkinData
{
    public const string Extension = ".skin.json";

    public sealed class ImageData : Dictionary<ImageTag, Sprite?> { }
    public sealed class ColorData : Dictionary<ColorTag, Color> { }

    public ImageTag[]? imageKeys;
    public Sprite?[]? imageValues;
    public ColorTag[]? colorKeys;
    public Color[]? colorValues;
    public readonly ImageData runtimeImageData = new();
    public readonly ColorData runtimeColorData = new();

    private static bool loaderRegistered;

    /// <summary>Pairs each key with the value at the same index, up to the shorter array.</summary>
    public void Init()
    {
        runtimeImageData.Clear();
        runtimeColorData.Clear();
        if (imageKeys != null && imageValues != null)
            for (int i = 0; i < Math.Min(imageKeys.Length, imageValues.Length); i++) runtimeImageData[imageKeys[i]] = imageValues[i];
        if (colorKeys != null && colorValues != null)
            for (int i = 0; i < Math.Min(colorKeys.Length, colorValues.Length); i++) runtimeColorData[colorKeys[i]] = colorValues[i];
    }

    /// <summary>Lets the asset layer load skins from their files; safe to call more than once.</summary>
    public static void RegisterLoader()
    {
        if (loaderRegistered) return;
        loaderRegistered = true;
        Assets.RegisterLoader<SkinData>([Extension], Decode);
    }

    /// <summary>Reads a skin file; null, with the reason logged, when it is damaged.</summary>
    public static SkinData? Decode(string path, byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            var skin = new SkinData
            {
                imageKeys = Keys<ImageTag>(root, "imageKeys"),
                colorKeys = Keys<ColorTag>(root, "colorKeys"),
            };
            if (root.TryGetProperty("imageValues", out var images))
                skin.imageValues = images.EnumerateArray().Select(v => Picture(path, v.GetString())).ToArray();
            if (root.TryGetProperty("colorValues", out var colors))
                skin.colorValues = colors.EnumerateArray().Select(v => ParseColor(v.GetString())).ToArray();
            return skin;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Debug.LogError($"Skin {path} is damaged: {e.Message}");
            return null;
        }
    }

    private static T[]? Keys<T>(JsonElement root, string name) where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var keys)) return null;
        return keys.EnumerateArray().Select(k =>
        {
            var text = k.GetString() ?? "";
            return Enum.TryParse<T>(text, false, out var tag) && Enum.IsDefined(tag)
                ? tag
                : throw new FormatException($"{name} holds the unknown tag \"{text}\"");
        }).ToArray();
    }

    private static Color ParseColor(string? text) =>
        text != null && Color.TryParseHex(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a colour (#RRGGBBAA)");

    // a missing picture leaves the element's own picture in place
    private static Sprite? Picture(string skinPath, string? asset)
    {
        if (string.IsNullOrEmpty(asset)) return null;
        var texture = Assets.Load<Texture2D>(asset);
        if (texture == null)
        {
            MissingContent.Tell($"skin {Path.GetFileName(skinPath)}: no picture {asset}; the element keeps its own");
            return null;
        }
        return Sprite.Create(texture, name: asset);
    }
}
