/*
 * Shows the level-up bar while its relation can evolve. Start sets the first position, Update
 * slides only when the answer changes, and both first let HideAboveTen take the bar away.
 */
using Kuon.Home.Relation;

namespace Kuon.Home.Interface;

/// <summary>The level-up bar: out while the relation track can evolve; gone for good past level 10.</summary>
public sealed class ExtentionBar : GameBarBase
{
    public RelationBase? relationMgr;
    public bool lastExtention;

    private bool Evolution => relationMgr?.IsEvolution ?? false;

    protected internal override void Start()
    {
        base.Start();
        if (HideAboveTen()) return;
        // Pushed once here, since Update reacts only to a difference from lastExtention.
        lastExtention = Evolution;
        OnChange(lastExtention);
    }

    protected internal override void Update()
    {
        if (HideAboveTen()) return;
        if (Evolution == lastExtention) return;
        lastExtention = Evolution;
        OnChange(lastExtention);
    }

    private bool HideAboveTen()
    {
        if (HomeKeys.NowLevel <= 10) return false;
        GameObject.SetActive(false);
        return true;
    }
}
