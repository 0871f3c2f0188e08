/*
 * Runs the inherited animation unchanged but returns the additional-story manager from Track, so
 * gauge, reward check and dialog wait all act on that one.
 */
using Kuon.Home.Relation;

namespace Kuon.Home.Rewards;

/// <summary>The experience counter draining into the additional-story gauge.</summary>
public sealed class ExpAddStoryDirection : ExpDirection
{
    public new enum State { None = 0, MoveIn = 1, CountDown = 2, WaitEnd = 3, End = 4 }

    public ExpAddStoryDirection(int exp, float bonus, int startExp) : base(exp, bonus, startExp) { }

    protected override RelationBase? Track(HomeDirector.InnerData d) => d.addStoryRelationManager;
}
