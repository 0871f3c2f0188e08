using Kuon.Talk;

namespace Kuon.Data.Master.Checks;

/// <summary>
/// Follows the chains of a talk file that run without an answer: <c>nx</c> (the next line) and <c>ov</c>
/// (a key redirected to another), and names every chain that comes back to where it was, with its rows.
/// </summary>
public static class TalkChainCheck
{
    public static void Run(string file, TalkInfo talk, Action<string> problem)
    {
        var serif = talk.SerifSheet.Param;
        var rowOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < serif.Count; i++) rowOf.TryAdd(serif[i].key, i);

        // nx: a line to the lines it goes on with
        var next = new List<int>[serif.Count];
        // ov: a key to the keys it is redirected to, each with the row that sets it
        var redirect = new Dictionary<string, List<(string To, int Row)>>(StringComparer.Ordinal);
        for (int i = 0; i < serif.Count; i++)
        {
            next[i] = new List<int>();
            foreach (var (name, arg) in TalkStatement.Split(serif[i].statement))
            {
                if (name == TalkStatement.Next && rowOf.TryGetValue(arg, out int to)) next[i].Add(to);
                if (name == TalkStatement.Override && TalkStatement.Fields(arg) is { Length: >= 3 } f && int.TryParse(f[2], out _))
                {
                    if (!redirect.TryGetValue(f[0], out var list)) redirect[f[0]] = list = new();
                    list.Add((f[1], i));
                }
            }
        }

        foreach (var cycle in Cycles(serif.Count, i => next[i]))
        {
            var keys = cycle.Select(i => serif[i].key).Append(serif[cycle[0]].key);
            problem($"{file}: sheet Serif, {Rows(cycle)}: the nx chain {string.Join(" → ", keys)} never ends");
        }

        var keyList = redirect.Keys.Concat(redirect.Values.SelectMany(l => l.Select(x => x.To))).Distinct(StringComparer.Ordinal).ToList();
        var index = keyList.Select((k, i) => (k, i)).ToDictionary(x => x.k, x => x.i, StringComparer.Ordinal);
        foreach (var cycle in Cycles(keyList.Count, i => redirect.TryGetValue(keyList[i], out var l) ? l.Select(x => index[x.To]) : []))
        {
            var rows = new SortedSet<int>();
            for (int n = 0; n < cycle.Count; n++)
            {
                var to = keyList[cycle[(n + 1) % cycle.Count]];
                foreach (var (t, row) in redirect[keyList[cycle[n]]]) if (t == to) rows.Add(row);
            }
            var keys = cycle.Select(i => keyList[i]).Append(keyList[cycle[0]]);
            problem($"{file}: sheet Serif, {Rows(rows.ToList())}: the ov redirections {string.Join(" → ", keys)} come back to where they start");
        }
    }

    private static string Rows(IReadOnlyList<int> rows)
    {
        var sorted = rows.Distinct().Order().ToList();
        return sorted.Count == 1 ? $"row {sorted[0]}" : $"rows {string.Join(", ", sorted)}";
    }

    /// <summary>
    /// One cycle for each group of nodes that reach one another (or a node that leads to itself), in the
    /// order the edges go, starting at the group's first node.
    /// </summary>
    private static List<List<int>> Cycles(int count, Func<int, IEnumerable<int>> edges)
    {
        // strongly connected groups, found without recursion so a long chain cannot overflow the stack
        var index = new int[count];
        var low = new int[count];
        var onStack = new bool[count];
        Array.Fill(index, -1);
        var stack = new Stack<int>();
        var groups = new List<List<int>>();
        int counter = 0;
        for (int start = 0; start < count; start++)
        {
            if (index[start] >= 0) continue;
            var work = new Stack<(int Node, IEnumerator<int> Next)>();
            void Enter(int v)
            {
                index[v] = low[v] = counter++;
                stack.Push(v);
                onStack[v] = true;
                work.Push((v, edges(v).GetEnumerator()));
            }
            Enter(start);
            while (work.Count > 0)
            {
                var (v, it) = work.Peek();
                if (it.MoveNext())
                {
                    int w = it.Current;
                    if (index[w] < 0) Enter(w);
                    else if (onStack[w]) low[v] = Math.Min(low[v], index[w]);
                    continue;
                }
                work.Pop();
                if (work.Count > 0) low[work.Peek().Node] = Math.Min(low[work.Peek().Node], low[v]);
                if (low[v] != index[v]) continue;
                var group = new List<int>();
                int x;
                do { x = stack.Pop(); onStack[x] = false; group.Add(x); } while (x != v);
                if (group.Count > 1 || edges(v).Contains(v)) groups.Add(group);
            }
        }
        var cycles = new List<List<int>>();
        foreach (var g in groups)
        {
            var members = g.ToHashSet();
            int first = g.Min();
            // the shortest way round from the first node and back, inside the group
            var parent = new Dictionary<int, int>();
            var queue = new Queue<int>();
            queue.Enqueue(first);
            while (queue.Count > 0 && !parent.ContainsKey(first))
            {
                int at = queue.Dequeue();
                foreach (var n in edges(at).Where(members.Contains))
                {
                    if (parent.ContainsKey(n)) continue;
                    parent[n] = at;
                    if (n == first) break;
                    queue.Enqueue(n);
                }
            }
            var path = new List<int>();
            for (int at = parent[first]; at != first; at = parent[at]) path.Add(at);
            path.Add(first);
            path.Reverse();
            cycles.Add(path);
        }
        return cycles.OrderBy(c => c[0]).ToList();
    }
}
