using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Frame.Effects;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;

namespace Kuon.Home;

/// <summary>
/// State behaviour: on entry in the home, each listed integer takes the motion number of the home effect
/// (July 7 and December 11 have their own); elsewhere, during a level-up story where marked, its default.
/// </summary>
public static class SMEffectStateParam
{
    public const string Type = nameof(SMEffectStateParam);
    public const int TanabataId = 90090, LilacId = 90180;

    public static void Register() => AnimatorBehaviours.Register(Type, OnEnter);

    public static void OnEnter(Animator animator, int layer, AnimatorState state, StateBehaviour behaviour)
    {
        bool evolution = DataBase.Instance?.IsInEvolutionEvent ?? false;
        bool home = SceneSystem.Instance?.MainName == GameScene.SceneName;
        foreach (var p in SMRandomParam.ParamsOf(behaviour))
            animator.SetInteger(p.Name, (p.DisableWhenEvent && evolution) || !home ? p.DefaultValue : EffectMotionNo());
    }

    /// <summary>The motion the home effect asks of the character; none below relation level 11.</summary>
    public static int EffectMotionNo()
    {
        var save = RecordServices.CurrentSaveData();
        if (save?.CharacterData == null || save.CharacterData.NowRelationLevel <= 10) return 0;
        var now = DateTimeEx.Now;
        int id = now is { Month: 7, Day: 7 } ? TanabataId : now is { Month: 12, Day: 11 } ? LilacId : (int)save.UserData.HomeEffectId;
        var info = EffectSystem.Instance?.HomeEffectInfo;
        if (info == null) return 0;
        foreach (var (tag, row) in info)
            if ((int)tag == id) return (int)row.motionNo;
        return 0;
    }
}
