namespace Kuon.Frame.Lists;

/// <summary>
/// A recycling row whose entries of equal width run left to right. Sits on the scrolled content rectangle
/// (anchored and pivoted at its left).
/// </summary>
public class HorizontalScrollOptimizer : ScrollOptimizer
{
    protected override bool Horizontal => true;
}
