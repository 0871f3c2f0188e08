/*
 * Bundles three optional delegates as one state's actions, which Fsm invokes around its state
 * changes.
 */
namespace Kuon.Frame.Services;

public sealed class FsmFuncData(Action? enter, Action? update, Action? exit) : IFsmData
{
    private readonly Action? enter = enter, update = update, exit = exit;
    public Action? FsmEnter => enter;
    public Action? FsmUpdate => update;
    public Action? FsmExit => exit;
}
