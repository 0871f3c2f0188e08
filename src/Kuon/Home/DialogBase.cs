using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>Base of the home's own dialogs: a listed dialog that is up and accepts back takes the back key.</summary>
public abstract class DialogBase : Component
{
    public abstract bool IsShowing { get; }
    public abstract bool IsBack { get; }
}
