/*
 * Holds a coroutine until the predicate, asked at each KeepWaiting read, is false.
 */
namespace Kuon.Engine.Core;

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}
