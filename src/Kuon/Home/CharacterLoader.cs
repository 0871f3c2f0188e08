using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>
/// The character of a screen as the talk engine sees it: its variant row (talk files per relation
/// level) and, once the model has loaded, the model's object and animator.
/// </summary>
public sealed class CharacterLoader : Component
{
    /// <summary>The character's variant row; none until the screen has chosen one.</summary>
    public CharaInfo.TableParam? charaInfo;
    /// <summary>The loaded model; none while it loads.</summary>
    public GameObject? model;
    /// <summary>The model's animator (bool "IsTalk", integer "SelectNo", trigger "Talk").</summary>
    public Animator? animator;

    public bool HasModel => model != null && !model.IsDestroyed;
}
