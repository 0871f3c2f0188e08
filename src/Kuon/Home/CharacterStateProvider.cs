using Kuon.Ads;
using Kuon.Alarm;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Data.Master;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;

namespace Kuon.Home;

/// <summary>The scene references that every state object of the character shares, and what has the character's attention.</summary>
public sealed class CharacterStateProvider : Component
{
    public enum GyroStateEnum { None = 0, Tilt_Left = 1, Tilt_Right = 2, Inverted = 3, Shake = 4 }

    public GameScene? scene;
    public Animator? animator;
    public CharaReaction? charaReaction;
    public IHomeTalk? talkManager;
    public ModelDrawable?[] hand = new ModelDrawable?[2];
    public ModelLaycaster? handLRaycaster, handRRaycaster;
    public ModelLinker? linker;
    public SoundBgm? bgm;
    public BG? bg;
    public GameSceneParser? parser;
    public GyroStateEnum gyroState;
    public DateTime sleepTime = DateTime.MinValue;
    public Character? character;
    public WqModelRaycaster? modelRaycaster;
    public SoundInfo.SeTag.Tag highTouchSe;
    public Wake.Alarm? alarm;
    public Kuon.Talk.TalkChoice? talkChoice;
    public Interface.HomeTips? tips;
    public Rewards.GetItemResult? getItemResult;
    /// <summary>The touch area over the sleeping character that wakes her.</summary>
    public Kuon.Engine.Core.GameObject? sleepToAwakeRaycaster;
    /// <summary>The marks over her raised hands that ask for the high touch, and the flash of the high touch itself.</summary>
    public Kuon.Engine.Core.GameObject?[] tapRemindEffect = new Kuon.Engine.Core.GameObject?[2];
    public Kuon.Engine.Core.GameObject?[] tapEffect = new Kuon.Engine.Core.GameObject?[2];
    public SoundInfo.SeTag.Tag touchSe = SoundInfo.SeTag.Tag.Touch;
    /// <summary>The backdrop the fashion show puts up behind her.</summary>
    public GameObject? fashionShowWall;
    /// <summary>The panel the fashion show names a kept outfit in.</summary>
    public FashionCoordinateName? fashionCoordinateName;
    /// <summary>The home's outfit icon capture.</summary>
    public Kuon.Closet.Outfit.CoordinateScreenShot? coordinateScreenShot;
    private bool storyWallWasShown;

    public GameScene? Scene => scene;
    public Animator? Animator => animator;
    public CharaReaction? CharaReaction => charaReaction;
    public IHomeTalk? TalkManager => talkManager;
    public ModelDrawable?[] Hand => hand;
    public ModelLaycaster? HandLRaycaster => handLRaycaster;
    public ModelLaycaster? HandRRaycaster => handRRaycaster;
    public ModelLinker? Linker => linker;
    public SoundBgm? Bgm => bgm;
    public BG? Bg => bg;
    public GameSceneParser? Parser => parser;
    public Character? Character => character;
    public WqModelRaycaster? WqModelRaycaster => modelRaycaster;
    public GyroStateEnum GyroState { get => gyroState; set => gyroState = value; }
    public DateTime SleepTime { get => sleepTime; set => sleepTime = value; }
    public SoundInfo.SeTag.Tag HighTouchSe => highTouchSe;
    public Kuon.Closet.Outfit.CoordinateScreenShot? CoordinateScreenShot => coordinateScreenShot;

    /// <summary>
    /// True puts up the fashion-show backdrop and takes the story wall down (remembering whether it was up); false
    /// takes the backdrop down and gives the story wall back as it was.
    /// </summary>
    public void SetFashionShowWall(bool active)
    {
        var storyWall = scene?.addStoryBG?.wallBase;
        if (active)
        {
            if (fashionShowWall is { ActiveSelf: false }) storyWallWasShown = storyWall?.ActiveSelf ?? false;
            storyWall?.SetActive(false);
            fashionShowWall?.SetActive(true);
        }
        else
        {
            fashionShowWall?.SetActive(false);
            if (storyWallWasShown) storyWall?.SetActive(true);
            storyWallWasShown = false;
        }
    }

    public void Init(ModelLinker? linker)
    {
        this.linker = linker;
        animator = linker?.animator;
        hand[0] = linker?.handL;
        hand[1] = linker?.handR;
        if (handLRaycaster != null) handLRaycaster.RaycastTarget = false;
        if (handRRaycaster != null) handRRaycaster.RaycastTarget = false;
    }

    /// <summary>Anything else has the character's attention: another home state, an advert, a ringing alarm, a talk.</summary>
    public bool IsHightPriorityExecute() =>
        (scene != null && scene.GetState != GameScene.State.Wait)
        || AdsSystem.Instance is { IsShowing: true }
        || AlarmSystem.Instance is { IsCalling: true }
        || (talkManager?.IsTalk ?? false)
        || Rewards.HomeDirector.IsPlaying;

    protected internal override void Update() => sleepTime = DateTime.MinValue;
}
