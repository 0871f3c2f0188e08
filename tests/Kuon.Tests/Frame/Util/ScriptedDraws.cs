using Kuon.Engine.Core;

namespace Kuon.Tests.Frame.Util;

/// <summary>Makes the shared generator return the given draws, then puts it back.</summary>
internal sealed class ScriptedDraws : IDisposable
{
    public Queue<int> Queue { get; }
    public ScriptedDraws(params int[] draws)
    {
        Queue = new Queue<int>(draws);
        RandomGen.Scripted = Queue;
    }
    public int Left => Queue.Count;
    public void Dispose() => RandomGen.Scripted = null;
}
