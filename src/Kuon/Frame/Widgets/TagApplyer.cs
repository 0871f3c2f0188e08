using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Localization;

namespace Kuon.Frame.Widgets;

/// <summary>Replaces the tags in its text element (the user's names and the like) when it is created.</summary>
public sealed class TagApplyer : Component
{
    protected internal override void Awake()
    {
        if (GetComponent<Text>() is { } text && LocalizeSystem.Instance is { } localize)
            text.Value = localize.ApplyTag(text.Value);
    }
}
