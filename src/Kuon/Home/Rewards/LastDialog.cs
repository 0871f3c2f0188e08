namespace Kuon.Home.Rewards;

/// <summary>The letter window as a home dialog: while it is up the back key does nothing.</summary>
public sealed class LastDialog : DialogBase
{
    public override bool IsShowing => true;
    public override bool IsBack => true;
}
