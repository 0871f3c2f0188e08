using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Talk;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Diet;

/// <summary>
/// The screen "Diet": one weight a day, Kuon standing by and commenting on each entry. A page stack of the
/// figures, the settings, the graph and a day's memo; the first visits run a guided tutorial.
/// </summary>
public sealed class DietScene : SceneBase
{
    public const string SceneName = "Diet";
    public const string TalkFile = "kuon-diet";

    public CharacterLoader? characterLoader;
    public TalkManager? talkManager;
    public GameObject? modelParent;
    public GameObject? character;
    public CharaLookAt? lookAt;
    public DietTutorial? dietTutorial;

    private static DietData? Diet => SaveSystem.Instance?.DietData;

    protected internal override void Awake()
    {
        base.Awake();
        modelParent?.WqSetActive(false);
        character?.WqSetActive(false);
    }

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        var tutorials = TutorialSystem.Instance;
        if (tutorials != null && tutorials.ChekcTutorialEx(TutoEx.Diet)) tutorials.PlayTutorialEx(TutoEx.ExDiet);
        if (SaveSystem.Instance?.SaveData is { } save && save.CharacterData.ApplyFavoriteCloth(FavoriteData.TargetType.Diet))
        {
            SaveSystem.Instance.Save();
            var skins = SkinSystem.Instance;
            if (save.UserData.SkinId != skins.NowId) skins.ChangeSkin(save.UserData.SkinId);
        }
        characterLoader?.OnLoad(CharacterLoader.Mode.GameScene);
        talkManager?.Init([TalkFile], true);
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        var save = SaveSystem.Instance?.SaveData;
        if (save is { OptionData.BGMCheck: true }) SoundSystem.Instance?.PlayBgm(save.OptionData.BGMId, save.OptionData.BGMVolume);
        lookAt?.Init(characterLoader?.model);
        if (lookAt != null) lookAt.EnableLookAt = true;
        character?.WqSetActive(true);
        modelParent?.WqSetActive(true);
        if (Diet is { } diet && diet.DietTutoState < (int)TutorialSystem.DTutoState.Last && dietTutorial != null)
        {
            dietTutorial.Enabled = true;
            dietTutorial.OnEnableEx();
        }
    }

    /// <summary>Weight ÷ (height in metres)², to one decimal (ties to even); 0 without a height.</summary>
    public static float CalcBMI(float weight, float height)
    {
        if (height == 0) return 0;
        double m = height / 100.0;
        return (float)Math.Round(weight / (m * m), 1, MidpointRounding.ToEven);
    }
}
