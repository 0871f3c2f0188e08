namespace Kuon.Home;

/// <summary>What the home asks of voice input: listening on a keyword dictionary with a callback, or switching it off.</summary>
public interface IHomeVoice
{
    void SetDisable(bool trueOff);
    void StartInput(string dicName, Func<int, bool> callback);
}
