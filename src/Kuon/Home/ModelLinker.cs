using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Model;

namespace Kuon.Home;

/// <summary>The rig of the character's main model: its animator, hands, mouth and physics, found on the model's object.</summary>
public sealed class ModelLinker : Component
{
    public const string HandLName = "HAND_L", HandRName = "HAND_R";

    public Animator? animator;
    public ModelDrawable? handL, handR;
    public ModelMouth? mouth;
    public ModelPhysics? physics;

    public Animator? Animator => animator;
    public ModelDrawable? HandL => handL;
    public ModelDrawable? HandR => handR;
    public ModelMouth? Mouth => mouth;
    public ModelPhysics? Physics => physics;
    public LayeredModel? Model => GetComponent<LayeredModel>();

    /// <summary>Puts a rig on a freshly made model object (what the model asset's own set-up holds).</summary>
    public static ModelLinker Attach(LayeredModel model)
    {
        var l = model.GameObject.GetComponent<ModelLinker>() ?? model.GameObject.AddComponent<ModelLinker>();
        l.animator = model.GetComponent<Animator>();
        l.mouth = model.GetComponent<ModelMouth>();
        l.physics = model.GetComponent<ModelPhysics>();
        l.handL = model.FindDrawable(HandLName);
        l.handR = model.FindDrawable(HandRName);
        return l;
    }
}
