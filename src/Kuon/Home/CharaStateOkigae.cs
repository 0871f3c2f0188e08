namespace Kuon.Home;

/// <summary>The character's dressing state.</summary>
public partial class CharaStateOkigae
{
    /// <summary>The situation a dress-up outfit is made for.</summary>
    public enum Situation { Dating = 0, Easy = 1, Tightly = 2 }
}
