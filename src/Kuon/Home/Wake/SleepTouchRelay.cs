using Kuon.Engine.Core;
using Kuon.Frame.Gestures;

namespace Kuon.Home.Wake;

/// <summary>The touch area over the sleeping character: a tap or a flick on it wakes her.</summary>
public sealed class SleepTouchRelay : Component
{
    public Character? character;

    protected internal override void Start()
    {
        if (GetComponent<InputEvent>() is not { } g) return;
        g.tap.AddListener(_ => character?.OnTapToAwake());
        g.flick.AddListener(_ => character?.OnFlickToAwake());
    }
}
