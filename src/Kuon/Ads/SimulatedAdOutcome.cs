namespace Kuon.Ads;

/// <summary>How the desktop's simulated video answers.</summary>
public enum SimulatedAdOutcome
{
    /// <summary>The countdown runs; at its end the reward arrives, then the video hides.</summary>
    Reward = 0,
    /// <summary>The video fails to show, with the error code of the settings.</summary>
    DisplayFailure = 1,
    /// <summary>No video is ever ready.</summary>
    Unavailable = 2,
    /// <summary>As if the machine had no network: loads fail and nothing is ready.</summary>
    Offline = 3,
}
