using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Model;

namespace Kuon.Home;

/// <summary>
/// State behaviour: on entry, the mouth controller follows "IsTalk" and each listed integer takes a random value
/// in its range; while talking (all but "SubSelectNo") or, where marked, during a level-up story, its default.
/// </summary>
public static class SMRandomParam
{
    public const string Type = nameof(SMRandomParam);

    /// <summary>The cached lists per behaviour, so a state entered every few seconds parses its data once.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<StateBehaviour, IReadOnlyList<IntParam>> cache = new();

    public static void Register() => AnimatorBehaviours.Register(Type, OnEnter);

    internal static IReadOnlyList<IntParam> ParamsOf(StateBehaviour b) => cache.GetValue(b, x => IntParam.ListOf(x.Data));

    public static void OnEnter(Animator animator, int layer, AnimatorState state, StateBehaviour behaviour)
    {
        bool talk = animator.GetBool("IsTalk");
        if (animator.GetComponent<ModelMouth>() is { } mouth) mouth.Enabled = talk;
        bool evolution = DataBase.Instance?.IsInEvolutionEvent ?? false;
        foreach (var p in ParamsOf(behaviour))
        {
            int v = (p.DisableWhenEvent && evolution) || (p.Name != "SubSelectNo" && talk)
                ? p.DefaultValue
                : RandomGen.Range(p.Min, p.Max + 1);
            animator.SetInteger(p.Name, v);
        }
    }
}
