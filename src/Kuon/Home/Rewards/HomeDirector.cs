using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Home.Reactions;
using Kuon.Home.Relation;
using Kuon.Talk;

namespace Kuon.Home.Rewards;

/// <summary>
/// Plays the reward animations of a screen one at a time. The queue belongs to the process, so what is
/// earned on another screen plays when a screen with a player is shown again; a screen lacking the parts a
/// direction needs leaves it (and what follows) waiting for one that has them.
/// </summary>
public sealed class HomeDirector : Component
{
    /// <summary>The scene parts every direction may use.</summary>
    public sealed class InnerData
    {
        public HomeDirector? director;
        public GetItemEffectManager? effectManager;
        public ReactionManager? reaction;
        public Component? voiceReactionManager;
        public Component? reactionGage;
        public ReactionBarManager? reactionBar;
        public ReactionExpBar? reactionExpBar;
        public RelationManager? relationManager;
        public AddStoryRelationManager? addStoryRelationManager;
        public RelationBase? voiceRelationManager;
        public ExpEffectManager? expManager;
        public HomeSync? homeSync;
        public SoundSe? expMaxSe;
        public IHomeTalk? talkMgr;
        public IdlingVoice? idlingVoice;
        public Transform? lastDirectionParent;
        /// <summary>Builds the letter window under the given parent.</summary>
        public Func<Transform, LetterWindow>? lastDirectionTemplate;
        public SoundBgm? soundBgm;
        /// <summary>The home scene, for the letter's dialog registration and the story wall.</summary>
        public GameScene? gameScene;

        public HomeDirector? Director => director;
        public GetItemEffectManager? EffectManager => effectManager;
        public ReactionManager? Reaction => reaction;
        public Component? VoiceReactionManager => voiceReactionManager;
        public Component? ReactionGage => reactionGage;
        public ReactionBarManager? ReactionBar => reactionBar;
        public ReactionExpBar? ReactionExpBar => reactionExpBar;
        public RelationManager? RelationManager => relationManager;
        public AddStoryRelationManager? AddStoryRelationManager => addStoryRelationManager;
        public RelationBase? VoiceRelationManager => voiceRelationManager;
        public ExpEffectManager? ExpManager => expManager;
        public HomeSync? HomeSync => homeSync;
        public SoundSe? ExpMaxSe => expMaxSe;
        public IHomeTalk? TalkMgr => talkMgr;
        public IdlingVoice? IdlingVoice => idlingVoice;
        public Transform? LastDirectionParent => lastDirectionParent;
        public SoundBgm? SoundBgm => soundBgm;
        public GameScene? GameScene => gameScene;

        /// <summary>How often the full-gauge sound has played in this scene.</summary>
        public int ExpMaxSePlays { get; private set; }

        public void PlayExpMaxSe()
        {
            ExpMaxSePlays++;
            expMaxSe?.Play();
        }
    }

    private static HomeDirector? director;
    private static readonly List<HomeDirectionBase> directionList = new();
    private HomeDirectionBase? dir;
    public InnerData data = new();

    static HomeDirector() => EngineHooks.OnShutdown(() => { directionList.Clear(); director = null; });

    public InnerData Data => data;
    /// <summary>The registered player, or none.</summary>
    public static HomeDirector? Director => director;
    public static bool IsPlaying => director is { dir: not null };
    public static int QueuedCount => directionList.Count;
    public HomeDirectionBase? Current => dir;

    public static void Add(HomeDirectionBase direction)
    {
        directionList.Add(direction);
        if (director != null && !director.IsDestroyed && director.dir == null) director.NextDirection();
    }

    /// <summary>
    /// Runs the action when the last queued direction (else the one playing) ends; with nothing queued or
    /// playing it runs at once, so follow-up work of an empty reward is never lost.
    /// </summary>
    public static void AddCallbackToLastDirection(Action action)
    {
        if (directionList.Count > 0) directionList[^1].AddEndCallback(action);
        else if (director is { dir: { } playing }) playing.AddEndCallback(action);
        else action();
    }

    public static bool CheckDirection(Type type) =>
        directionList.Any(d => d.GetType() == type) || CheckCurrentDirection(type);

    public static bool CheckCurrentDirection(Type type) => director?.dir?.GetType() == type;

    protected internal override void Awake()
    {
        data.director ??= this;
        LoadSystem.Instance?.AddLoadEndCallBack(() => { if (!IsDestroyed) GameObject.SetActive(true); }, 0);
    }

    protected internal override void Update()
    {
        if (director == null || director.IsDestroyed)
        {
            if (LoadSystem.Instance is { IsLoadingUI: true }) return;
            director = this;
            NextDirection();
            return;
        }
        if (director != this) return;
        if (dir == null)
        {
            NextDirection();
            return;
        }
        if (dir.Update()) return;
        NextDirection();
    }

    private void NextDirection()
    {
        var ended = dir;
        dir = null;
        ended?.End();
        // an end callback may have queued and started the next one already
        if (dir == null && directionList.Count > 0 && directionList[0].CanPlay(data))
        {
            var next = directionList[0];
            directionList.RemoveAt(0);
            dir = next;
            next.Init(data);
            next.Begin();
        }
        GameObject.SetActive(dir != null);
    }

    protected internal override void OnDestroy()
    {
        if (director == this) director = null;
        dir = null;
    }
}
