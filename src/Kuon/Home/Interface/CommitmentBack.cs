using Kuon.Closet;

namespace Kuon.Home.Interface;

/// <summary>Tells the home that the open fixed-parts page takes the back key (it goes back itself).</summary>
public sealed class CommitmentBack : DialogBase
{
    public CommitmentSetting? page;

    public override bool IsShowing => page is { IsOpen: true } || page is { BackTakenThisFrame: true };
    public override bool IsBack => IsShowing;
}
