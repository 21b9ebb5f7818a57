/*
 * Builds combinations by backtracking: main stores the inputs and resets the buffer, toHop checks
 * them, and backtrack fills slots 1 to k of the buffer before printResult records the choice. The
 * search state lives in fields, so runs on one instance must not overlap.
 */
using System.Text;
using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Every choice of k numbers out of 1..n, in increasing lexicographic order.</summary>
public sealed class ToHop
{
    public int k;
    public int n;
    public int[] a = Array.Empty<int>();
    public int total;
    public List<ToHopOutPut> output = new();

    public List<ToHopOutPut> main(int k, int n)
    {
        this.k = k;
        this.n = n;
        // Slots count from 1, hence the extra element; the clamp lets a negative n reach the range
        // check in toHop.
        a = new int[Math.Max(0, n) + 1];
        output = new List<ToHopOutPut>();
        toHop();
        return output;
    }

    void toHop()
    {
        if (k < 0 || k > n)
        {
            Log.Info("Loi: khong thoa dieu kien 0<=k<=n ");
            return;
        }
        a[0] = 0;
        // Choosing none gives no combination: the search only reports when it has placed k numbers.
        if (k == 0) return;
        backtrack(1);
    }

    void backtrack(int i)
    {
        // The upper bound leaves enough larger numbers for the remaining slots: with n=4, k=2,
        // slot 1 stops at 3.
        for (var j = a[i - 1] + 1; j <= n - k + i; j++)
        {
            a[i] = j;
            if (i == k)
            {
                total++;
                printResult();
            }
            else backtrack(i + 1);
        }
    }

    void printResult()
    {
        var o = new ToHopOutPut();
        // Copied out because backtrack keeps overwriting the buffer.
        for (var i = 1; i <= k; i++) o.outputInner.Add(a[i]);
        output.Add(o);
    }

    /// <summary>One combination.</summary>
    public sealed class ToHopOutPut
    {
        public List<int> outputInner = new();

        public override string ToString()
        {
            var sb = new StringBuilder();
            foreach (var v in outputInner) sb.Append(v).Append(',');
            return sb.ToString();
        }
    }
}
