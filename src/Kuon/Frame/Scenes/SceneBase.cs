using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Sound;

namespace Kuon.Frame.Scenes;

/// <summary>Root component of a screen. Stays disabled until its load has ended.</summary>
public abstract class SceneBase : Component
{
    protected int sceneSlotNo;
    public int SceneSlotNo => sceneSlotNo;

    /// <summary>The screen's music, played when its load ends.</summary>
    public ISceneMusic? SoundBgm { get; set; }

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
        int id = RecordServices.CurrentSaveData()?.OptionData.BGMId ?? -1;
        SoundBgm.Tag = id == -1 ? 0 : id;
    }
}
