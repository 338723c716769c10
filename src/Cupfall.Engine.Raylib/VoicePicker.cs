namespace Cupfall.Engine.Raylib;

/// <summary>
/// Chooses which voice of a clip plays the next one-shot: a silent one if any, else a new voice while there is
/// room, else the one that started longest ago, which is cut off.
/// </summary>
internal sealed class VoicePicker(int maxVoices)
{
    private readonly List<long> _startedAt = [];
    private long _plays;

    public int MaxVoices { get; } = maxVoices;

    public int Count => _startedAt.Count;

    /// <returns>A voice index; <see cref="Count"/> means "make a new voice".</returns>
    public int Pick(Func<int, bool> isPlaying)
    {
        for (var i = 0; i < _startedAt.Count; i++)
        {
            if (!isPlaying(i))
            {
                return i;
            }
        }

        if (_startedAt.Count < MaxVoices)
        {
            return _startedAt.Count;
        }

        var oldest = 0;
        for (var i = 1; i < _startedAt.Count; i++)
        {
            if (_startedAt[i] < _startedAt[oldest])
            {
                oldest = i;
            }
        }

        return oldest;
    }

    public void Started(int voice)
    {
        if (voice == _startedAt.Count)
        {
            _startedAt.Add(0);
        }

        _startedAt[voice] = ++_plays;
    }
}
