using Kuon.Data.Save;
using Kuon.Launch;

namespace Kuon.Option;

/// <summary>
/// The profile editor over the settings page. Every input is checked before any is written, so a refused close
/// (an empty family or given name) changes nothing in memory and the exit save writes none of it.
/// </summary>
public sealed class UserMaking : OptionPage
{
    public InputSave[] inputSaves = [];
    public UserInputWarning? userInputWarning;
    private bool isWarning;

    public bool IsWarning => isWarning;
    public bool IsOpen => GameObject.ActiveSelf;

    public void OnClick() => Enable(FadeType.SlideUp);

    public void OnBack()
    {
        isWarning = false;
        if (inputSaves.Any(i => !i.CanSave()))
        {
            userInputWarning?.Warning();
            isWarning = true;
            return;
        }
        foreach (var input in inputSaves) input.Save();
        SaveSystem.Instance?.Save();
        Disable(FadeType.SlideDown);
    }
}
