namespace CropSlide.Game.Level;

/// <summary>
/// The strongly connected parts of a move graph (Tarjan), numbered sinks first: every part a part leads to has a
/// lower number, so reach sets can be built in one ascending pass.
/// </summary>
internal static class StrongParts
{
    /// <summary>
    /// Numbers the parts of the <paramref name="n"/> nodes reachable from node 0 into <paramref name="part"/>
    /// (length <paramref name="n"/>); <paramref name="successors"/> lists a node's moves in the order they are taken.
    /// Returns how many parts there are.
    /// </summary>
    public static int Find(int n, Func<int, IEnumerable<int>> successors, int[] part)
    {
        var index = new int[n];
        var low = new int[n];
        var onStack = new bool[n];
        Array.Fill(index, -1);
        var stack = new Stack<int>();
        int counter = 0, parts = 0;

        void Visit(int v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack[v] = true;
            foreach (var w in successors(v))
            {
                if (index[w] < 0)
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack[w]) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            int x;
            do
            {
                x = stack.Pop();
                onStack[x] = false;
                part[x] = parts;
            } while (x != v);
            parts++;
        }

        Visit(0);
        return parts;
    }
}
