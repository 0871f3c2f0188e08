/*
 * Wraps a start action and a poll as a load job; LoadSystem skips a null start and counts a null
 * poll as done.
 */
namespace Kuon.Frame.Scenes;

public sealed class LoadFuncData(Action? loadStart, LoadSystem.LoadJob? load) : ILoadData
{
    private readonly Action? loadStart = loadStart;
    private readonly LoadSystem.LoadJob? load = load;
    public Action? LoadStart => loadStart;
    public LoadSystem.LoadJob? Load => load;
}
