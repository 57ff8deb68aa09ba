namespace Tamsyrn.Engine.Timing;

/// <summary>
/// The game's clocks, kept in whole units (600,000 a second) so that a fixed step of 1/60 s is exactly
/// 10,000 units and a delay of d seconds falls on a frame boundary without rounding drift.
/// </summary>
public sealed class GameClock
{
    public const long UnitsPerSecond = 600_000;
    public const long DefaultStepUnits = UnitsPerSecond / 60;

    private float _timeScale = 1f;

    public long StepUnits { get; init; } = DefaultStepUnits;

    /// <summary>Scaled game time since start, in units.</summary>
    public long ScaledUnits { get; private set; }

    /// <summary>Real time since start, in units.</summary>
    public long RealUnits { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public double ScaledSeconds => ScaledUnits / (double)UnitsPerSecond;
    public double RealSeconds => RealUnits / (double)UnitsPerSecond;

    /// <summary>Global factor for game time: 0 freezes scaled time, delayed calls and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Advances both clocks by one fixed step.</summary>
    public void Advance()
    {
        var scaled = (long)Math.Round(StepUnits * (double)_timeScale);
        RealUnits += StepUnits;
        ScaledUnits += scaled;
        FrameCount++;
        DeltaTime = scaled / (float)UnitsPerSecond;
        UnscaledDeltaTime = StepUnits / (float)UnitsPerSecond;
    }

    public static long ToUnits(double seconds) =>
        double.IsNaN(seconds) || seconds <= 0 ? 0 : seconds >= long.MaxValue / (double)UnitsPerSecond / 2 ? long.MaxValue / 2 : (long)Math.Round(seconds * UnitsPerSecond);
}
