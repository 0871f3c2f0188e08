/*
 * Adapts an untyped enumerator, item by item, to the typed form the scheduler stacks.
 */
namespace Kuon.Engine.Core;

internal static class Coroutines
{
    public static IEnumerator<object?> Wrap(System.Collections.IEnumerator e)
    {
        while (e.MoveNext()) yield return e.Current;
    }
}
