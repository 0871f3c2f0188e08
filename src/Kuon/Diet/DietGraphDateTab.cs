using Kuon.Frame.Graph;

namespace Kuon.Diet;

/// <summary>A scale tab of the diet graph: days, weeks or months, with its column count.</summary>
public sealed class DietGraphDateTab : GraphDateTab<DietGraphController.GraphScale>
{
}
