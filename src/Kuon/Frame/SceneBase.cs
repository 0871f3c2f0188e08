using Kuon.Engine;

namespace Kuon.Frame;

/// <summary>Root component of a screen. Stays disabled until its load has ended.</summary>
public abstract class SceneBase : Component
{
    protected int sceneSlotNo;
    public int SceneSlotNo => sceneSlotNo;

    /// <summary>The screen's music, played when its load ends.</summary>
    public ISceneMusic? SoundBgm { get; set; }

    /// <summary>The music chosen in the options (-1 for none chosen); read through a seam until the options exist.</summary>
    public static Func<int> OptionBgmId { get; set; } = NoOption;

    private static int NoOption() => -1;

    static SceneBase() => EngineHooks.OnShutdown(() => OptionBgmId = NoOption);

    protected internal override void Awake() => Enabled = false;

    public virtual void OnLoad(int slotNo) => sceneSlotNo = slotNo;

    public virtual void OnLoadEnd()
    {
        GC.Collect();
        Assets.UnloadUnusedAssets();
        Enabled = true;
        SoundBgm?.Play();
    }

    public void SetOptionBGMTag()
    {
        if (SoundBgm == null) return;
        int id = OptionBgmId();
        SoundBgm.Tag = id == -1 ? 0 : id;
    }
}

/// <summary>A screen's music handle.</summary>
public interface ISceneMusic
{
    int Tag { get; set; }
    void Play();
}
