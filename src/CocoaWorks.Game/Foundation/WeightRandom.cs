namespace CocoaWorks.Game.Foundation;

/// <summary>
/// Weighted random choice in constant time (Vose's alias method): index i comes up with
/// probability weight[i] / sum. Negative or non-finite weights count as 0; when every weight
/// is 0 the choice is uniform.
/// </summary>
public sealed class WeightRandom
{
    private readonly float[] _probability;
    private readonly int[] _alias;
    private readonly Random? _random;

    /// <param name="weights">Non-negative weights; normalised in place so that they sum to 1.</param>
    /// <param name="random">The generator to draw from (tests pass a seeded one); the shared one by default.</param>
    public WeightRandom(IList<float> weights, Random? random = null)
    {
        _random = random;
        var n = weights?.Count ?? 0;
        _probability = new float[n];
        _alias = new int[n];
        if (n == 0)
        {
            CocoaWorks.Engine.Debug.LogWarning("[WeightRandom] no weights given");
            return;
        }

        double sum = 0;
        for (var i = 0; i < n; i++)
        {
            var w = weights![i];
            if (!float.IsFinite(w) || w < 0f)
            {
                CocoaWorks.Engine.Debug.LogWarning($"[WeightRandom] weight {i} is {w}; counted as 0");
                w = 0f;
            }
            weights[i] = w;
            sum += w;
        }
        for (var i = 0; i < n; i++) weights![i] = sum > 0 ? (float)(weights[i] / sum) : 1f / n;

        var w2 = new float[n];
        for (var i = 0; i < n; i++) w2[i] = weights![i];
        var avg = 1f / n;
        var small = new Stack<int>();
        var large = new Stack<int>();
        for (var i = 0; i < n; i++)
        {
            if (w2[i] >= avg) large.Push(i);
            else small.Push(i);
        }
        while (small.Count > 0)
        {
            if (large.Count == 0)
            {
                while (small.Count > 0) _probability[small.Pop()] = 1f;
                break;
            }
            var l = small.Pop();
            var g = large.Pop();
            _probability[l] = w2[l] * n;
            _alias[l] = g;
            w2[g] = w2[g] + w2[l] - avg;
            if (w2[g] >= avg) large.Push(g);
            else small.Push(g);
        }
        while (large.Count > 0) _probability[large.Pop()] = 1f;
    }

    public int Count => _probability.Length;

    /// <summary>A random index; -1 when there are no weights.</summary>
    public int Next()
    {
        var n = _probability.Length;
        if (n == 0) return -1;
        var random = _random ?? Random.Shared;
        var column = random.Next(n);
        return random.NextDouble() < _probability[column] ? column : _alias[column];
    }
}
