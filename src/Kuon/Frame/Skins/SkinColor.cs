using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Tag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Skins;

/// <summary>Colours its element's drawable with the current skin's colour for <see cref="ColorTag"/>.</summary>
public sealed class SkinColor : SkinComponent
{
    public const string NoTargetWarning = "スキン対象がありません";

    public Tag colorTag;
    public Graphic? graphic;

    public Tag ColorTag => colorTag;

    protected internal override void Awake()
    {
        graphic ??= GetComponent<Graphic>();
        Refresh();
    }

    // a hidden element is refreshed before its own creation step has run, so the drawable is looked up here too
    public override void Refresh()
    {
        graphic ??= GetComponent<Graphic>();
        if (graphic == null)
        {
            Debug.LogWarning(NoTargetWarning);
            return;
        }
        graphic.Color = SkinSystem.Instance.GetColor(colorTag);
    }

    public void Change(Tag tag)
    {
        if (tag == colorTag) return;
        colorTag = tag;
        Refresh();
    }
}
