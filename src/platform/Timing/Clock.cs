namespace Hyogen.Platform.Timing;

/// <summary>
/// Game time. Fixed steps of <see cref="FixedDelta"/> seconds of game time carry the simulation; game time runs at
/// real time times <see cref="TimeScale"/>, so double speed runs twice the steps per real second.
/// </summary>
public sealed class Clock
{
    public const float FixedDelta = 0.02f;

    /// <summary>The longest real frame taken into account; a longer stall is not caught up.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private double accumulator;

    /// <summary>Game seconds since the engine started, in whole fixed steps.</summary>
    public float Time => (float)(FixedSteps * (double)FixedDelta);

    public long FixedSteps { get; private set; }

    /// <summary>
    /// Game time in double precision, for due times: two devices that entered a scene at different times still
    /// see a delay of so many steps end on the same step of that scene, however long they have been running.
    /// </summary>
    public double PreciseTime => FixedSteps * (double)FixedDelta;

    public long Frames { get; private set; }

    /// <summary>Game seconds the current frame covers (real frame time times the time scale).</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Advances real time by a frame and says how many fixed steps are due.</summary>
    internal int BeginFrame(float realSeconds)
    {
        realSeconds = Math.Clamp(realSeconds, 0f, MaxFrameSeconds);
        RealTime += realSeconds;
        FrameDelta = realSeconds * TimeScale;
        accumulator += FrameDelta;
        var steps = (int)(accumulator / FixedDelta + 1e-6);
        accumulator -= steps * (double)FixedDelta;
        if (accumulator < 0)
        {
            accumulator = 0;
        }
        Frames++;
        return steps;
    }

    internal void CompleteFixedStep() => FixedSteps++;
}
