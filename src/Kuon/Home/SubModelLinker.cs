using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;

namespace Kuon.Home;

/// <summary>
/// Makes a clothes part follow the main model: its parameters and parts take the values of the main model's
/// namesakes after each frame's animation, and its unmasked junctions are clipped to the main model's face.
/// </summary>
public sealed class SubModelLinker : Component
{
    public const string FaceMaskName = "FACE_BASE";

    public LayeredModel? model;
    public ModelPhysics? physics;
    public LayeredModel? overrideModel;
    private ModelLink? link;

    public ModelPhysics? Physics => physics;
    public LayeredModel? OverrideModel => overrideModel;
    public int PairedParameters => link?.LinkedParameterCount ?? 0;
    public int PairedParts => link?.LinkedPartCount ?? 0;

    public static SubModelLinker Attach(LayeredModel part)
    {
        var l = part.GameObject.GetComponent<SubModelLinker>() ?? part.GameObject.AddComponent<SubModelLinker>();
        l.model = part;
        l.physics = part.GetComponent<ModelPhysics>();
        return l;
    }

    public void SetOverride(LayeredModel? overrideModel)
    {
        this.overrideModel = overrideModel;
        model ??= GetComponent<LayeredModel>();
        if (model == null) return;
        if (overrideModel != null && GetComponent<ModelMasks>() is { } masks)
        {
            if (masks.Junctions.Count == 0) masks.Revive();
            if (masks.Junctions.Count > 0 && overrideModel.FindDrawable(FaceMaskName) is { } face) masks.FillEmpty(face);
        }
        // drawn in the wearer's pass so that the clothes sit in its draw order
        model.DrawWith(overrideModel);
        link ??= GetComponent<ModelLink>() ?? GameObject.AddComponent<ModelLink>();
        link.Follow(overrideModel); // pairs by name and copies once; the frame's link pass copies after the animation
    }

    /// <summary>The part's table look: a texture for every drawable, the colour for those whose name does not end with "_".</summary>
    public void ChangeDraw(Texture2D? tex, Color color)
    {
        model ??= GetComponent<LayeredModel>();
        if (model == null) return;
        foreach (var d in model.Drawables)
        {
            if (tex != null) d.Texture = tex;
            if (!d.Name.EndsWith('_')) d.Color = color;
        }
    }
}
