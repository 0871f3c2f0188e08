using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Diet;

/// <summary>One point of the diet graph: a day's weight, or a week's or month's average; a toggle of the graph's pin group.</summary>
public sealed class DietGraphPin : Component
{
    public const float SelectScale = 1.4f;

    public uint key;
    public float weight, bmi;
    public SkinColor[] target = [];
    public Toggle? toggle;
    public ISoundEffect? se;
    private bool bound;

    public bool IsActive => GameObject.ActiveSelf;
    /// <summary>Whether the pin's place lies inside the chart (pins just beyond either end carry the line off the edge).</summary>
    public bool IsInWindow => RectTransform is { } rt && rt.AnchorMin.X is >= 0 and <= 1 && rt.AnchorMin.Y is >= 0 and <= 1;
    public bool IsSelect => toggle?.IsOn == true;
    public uint Key => key;
    public float Weight => weight;
    public float BMI => bmi;
    /// <summary>The place in the chart, 0 to 1 across and up.</summary>
    public Vector2 Anchor => RectTransform?.AnchorMin ?? Vector2.Zero;
    /// <summary>The place from the centre of the chart, in its units.</summary>
    public Vector2 Position { get; private set; }
    public DateTime Date => DietRecord.KeyToDateTime(key);

    public void Initialize(ToggleGroup? toggleGroup)
    {
        if (toggle == null) return;
        if (!bound)
        {
            bound = true;
            toggle.OnValueChanged.AddListener(OnValueChanged);
        }
        if (toggle.Group != toggleGroup) toggle.Group = toggleGroup;
    }

    public void Reset(float anchorX, float anchorY, uint key, float weight, float bmi, bool selected)
    {
        this.key = key;
        this.weight = (float)Math.Round(weight, 1, MidpointRounding.ToEven);
        this.bmi = (float)Math.Round(bmi, 1, MidpointRounding.ToEven);
        if (RectTransform is { } rt && RectTransform.Parent is RectTransform parent)
        {
            var size = parent.Rect.Size;
            var anchor = new Vector2(anchorX, anchorY);
            // kept as the anchor for the in-window test, drawn from the centre
            if (rt.AnchorMin != anchor) rt.AnchorMin = rt.AnchorMax = anchor;
            Position = new Vector2(size.X * anchorX - size.X / 2, size.Y * anchorY - size.Y / 2);
            if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
        }
        if (toggle != null && toggle.IsOn != selected) toggle.SetIsOnWithoutNotify(selected);
        Look(selected);
    }

    public void Select()
    {
        if (toggle == null) return;
        if (toggle.IsOn) Look(true);
        else toggle.IsOn = true;
    }

    public void OnValueChanged(bool value)
    {
        Look(value);
        if (value && toggle?.Group != null) se?.Play();
    }

    private void Look(bool on)
    {
        var tag = on ? ColorTag.Warn_main : ColorTag.Yes_main;
        foreach (var t in target) if (t != null && t.ColorTag != tag) t.Change(tag);
        // the colours of some skins lie close together: the chosen pin also grows
        var scale = on ? new Vector3(SelectScale, SelectScale, 1) : Vector3.One;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    protected internal override void OnDisable()
    {
        if (toggle is { IsOn: true })
        {
            toggle.SetIsOnWithoutNotify(false);
            Look(false);
        }
    }
}
