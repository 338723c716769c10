namespace Cupfall.Engine.Core;

/// <summary>Seconds since the clock started. The window host reads real time, the headless host a manual clock.</summary>
public interface IClock
{
    double CurrentTime { get; }
}

/// <summary>A clock that moves only when told to: the headless host advances it a fixed amount each frame.</summary>
public sealed class ManualClock : IClock
{
    public double CurrentTime { get; set; }

    public void Advance(double seconds) => CurrentTime += seconds;
}

/// <summary>The calendar date and time, injected so that offers and logs can be tested at any date.</summary>
public interface IWallClock
{
    DateTimeOffset Now { get; }
}

/// <summary>A wall clock that shows a set moment; tests move it by hand.</summary>
public sealed class FixedWallClock(DateTimeOffset now) : IWallClock
{
    public DateTimeOffset Now { get; set; } = now;
}
