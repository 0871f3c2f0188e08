using Kuon.Data.Save;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;

namespace Kuon.Launch;

/// <summary>The job: the index of the chosen toggle.</summary>
public sealed class UserInputJob : InputSave
{
    public Toggle[] toggleGroup = [];
    public SoundSe? soundSe;

    protected internal override void Start()
    {
        int job = SaveSystem.Instance?.SaveData?.UserData.Job ?? 0;
        if (job >= 0 && job < toggleGroup.Length) toggleGroup[job].IsOn = true;
        // a change of choice switches one toggle off and another on: it sounds once
        foreach (var t in toggleGroup) t.OnValueChanged.AddListener(on => { if (!on) soundSe?.Play(); });
    }

    public override bool Save()
    {
        int on = Array.FindIndex(toggleGroup, t => t.IsOn);
        var user = SaveSystem.Instance?.SaveData?.UserData;
        if (on >= 0 && user != null) user.Job = on;
        return true;
    }
}
