namespace Cupfall.Engine.Raylib;

/// <summary>
/// Picks the scale the 3D pass is drawn at, from the first frames that draw 3D. A renderer that keeps within
/// the frame budget at full size stays there (a real GPU). Otherwise the candidate scales are tried in turn,
/// frame by frame so a busy moment of the machine falls on all alike, and the quickest wins if it is at least a
/// tenth quicker than full size (else full size stays): a smaller picture only where its pixels were the cost.
/// It also says, from the same frames, whether multisampling would fit the budget.
/// </summary>
internal sealed class SceneScaleChooser
{
    public static readonly float[] Candidates = [1f, 0.75f, 0.5f];

    /// <summary>One frame at 60 frames a second, in milliseconds.</summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;

    // Frames left out first (uploads, shader compiles), then the samples each candidate gets.
    internal const int WarmFrames = 12;
    internal const int SamplesEach = 20;
    private const double PaysBy = 1.10;
    private const double CloseTo = 1.05;

    private readonly double[][] _samples;
    private readonly int[] _counts;
    private readonly bool _software;
    private readonly double[] _recent = new double[60];
    private int _recentCount;
    private int _recentNext;
    private int _warm;
    private int _turn;
    private bool _trying;

    /// <param name="fixedScale">A scale asked for: no measuring, it is used as given.</param>
    /// <param name="software">A software renderer pays for every pixel, so its scale is measured at once.</param>
    public SceneScaleChooser(float? fixedScale, bool software)
    {
        _software = software;
        _samples = Candidates.Select(_ => new double[SamplesEach]).ToArray();
        _counts = new int[Candidates.Length];
        if (fixedScale is { } s)
        {
            Chosen = Math.Clamp(s, 0.25f, 1f);
        }

        _trying = software;
    }

    /// <summary>The scale decided on, or null while the first frames are still measured.</summary>
    public float? Chosen { get; private set; }

    /// <summary>The scale the next frame's 3D pass is drawn at.</summary>
    public float Current => Chosen ?? (_trying && _warm >= WarmFrames ? Candidates[_turn] : 1f);

    /// <summary>True while frames are still wanted: the choice, then a minute's worth at the chosen scale.</summary>
    public bool WantsSample => Chosen is null || _recentCount < _recent.Length;

    /// <summary>The median of the last frames at the chosen scale, or null before there are any.</summary>
    public double? RecentMedianMs => _recentCount == 0 ? null : Median(_recent.AsSpan(0, _recentCount));

    /// <summary>
    /// Whether 4x multisampling fits: never on a software renderer; else when the frames measured with it
    /// keep within the budget, or those without it within half (its cost on a GPU is far below that).
    /// </summary>
    public bool? MultisamplingFits(bool multisampled) => _software ? false
        : RecentMedianMs is not { } median ? null
        : median <= (multisampled ? FrameBudgetMs : FrameBudgetMs / 2);

    /// <summary>Records one frame that drew 3D at <paramref name="scale"/>, taking <paramref name="milliseconds"/>.</summary>
    public void Record(float scale, double milliseconds)
    {
        if (_warm < WarmFrames)
        {
            _warm++;
            return;
        }

        if (Chosen is { } chosen)
        {
            if (scale == chosen)
            {
                _recent[_recentNext] = milliseconds;
                _recentNext = (_recentNext + 1) % _recent.Length;
                _recentCount = Math.Min(_recentCount + 1, _recent.Length);
            }

            return;
        }

        var index = Array.IndexOf(Candidates, scale);
        if (index >= 0 && _counts[index] < SamplesEach)
        {
            _samples[index][_counts[index]++] = milliseconds;
        }

        if (!_trying)
        {
            // At full size first: within the budget it stays there; over it the smaller scales are tried.
            if (_counts[0] == SamplesEach)
            {
                if (Median(_samples[0]) <= FrameBudgetMs)
                {
                    Chosen = 1f;
                    return;
                }

                _trying = true;
                NextTurn();
            }

            return;
        }

        NextTurn();
    }

    /// <summary>Moves to the next candidate that still needs samples; with none left, decides.</summary>
    private void NextTurn()
    {
        for (var step = 1; step <= Candidates.Length; step++)
        {
            var next = (_turn + step) % Candidates.Length;
            if (_counts[next] < SamplesEach)
            {
                _turn = next;
                return;
            }
        }

        var medians = new double[Candidates.Length];
        for (var i = 0; i < medians.Length; i++)
        {
            medians[i] = Median(_samples[i]);
        }

        Chosen = Pick(medians);
    }

    /// <summary>The quickest candidate when it is at least a tenth quicker than full size, else full size; of
    /// two smaller ones within a twentieth of each other, the larger.</summary>
    internal static float Pick(double[] medians)
    {
        var best = 0;
        for (var i = 1; i < Candidates.Length; i++)
        {
            if (medians[i] < medians[best])
            {
                best = i;
            }
        }

        if (best == 0 || medians[best] * PaysBy > medians[0])
        {
            return 1f;
        }

        for (var i = 1; i < best; i++)
        {
            if (medians[i] <= medians[best] * CloseTo)
            {
                return Candidates[i];
            }
        }

        return Candidates[best];
    }

    private static double Median(ReadOnlySpan<double> values)
    {
        Span<double> sorted = stackalloc double[values.Length];
        values.CopyTo(sorted);
        sorted.Sort();
        return sorted[sorted.Length / 2];
    }
}
