using Kuon.Engine.UI;

namespace Kuon.Frame.ProcessModes;

/// <summary>
/// The desktop form of a camera: the root canvases it draws, switched off and on together. Switching
/// off remembers what it turned off, so switching on again restores exactly those that still exist;
/// a camera that has switched nothing off turns all of its canvases on.
/// </summary>
public sealed class CanvasCamera(Func<IEnumerable<Canvas>> canvases)
{
    private readonly List<Canvas> switchedOff = new();

    /// <summary>False from a switch-off until the next switch-on.</summary>
    public bool Enabled { get; private set; } = true;

    public void SetEnabled(bool on)
    {
        if (on)
        {
            if (switchedOff.Count == 0)
                foreach (var c in canvases().ToList()) c.Enabled = true;
            foreach (var c in switchedOff)
                if (!c.IsDestroyed) c.Enabled = true;
            switchedOff.Clear();
        }
        else
        {
            foreach (var c in canvases().ToList())
            {
                if (!c.Enabled || switchedOff.Contains(c)) continue;
                c.Enabled = false;
                switchedOff.Add(c);
            }
        }
        Enabled = on;
    }
}
