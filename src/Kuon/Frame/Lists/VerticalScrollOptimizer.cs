namespace Kuon.Frame.Lists;

/// <summary>
/// A recycling list whose rows of equal height run top to bottom. Sits on the scrolled content rectangle
/// (anchored and pivoted at its top).
/// </summary>
public class VerticalScrollOptimizer : ScrollOptimizer
{
    protected override bool Horizontal => false;
}
