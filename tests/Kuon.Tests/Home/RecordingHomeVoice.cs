/*
 * Stands in for the home's voice input by keeping the arguments of the latest SetDisable or
 * StartInput call.
 */
using Kuon.Home;

namespace Kuon.Tests.Home;

/// <summary>Voice input that records how the home set it up.</summary>
public sealed class RecordingHomeVoice : IHomeVoice
{
    /// <summary>
    /// Null until the first call, so a test can tell untouched from switched on.
    /// </summary>
    public bool? Disabled { get; private set; }
    public bool TrueOff { get; private set; }
    public string? Dictionary { get; private set; }
    public Func<int, bool>? Callback { get; private set; }

    public void SetDisable(bool trueOff) { Disabled = true; TrueOff = trueOff; }
    public void StartInput(string dicName, Func<int, bool> callback) { Disabled = false; Dictionary = dicName; Callback = callback; }
}
