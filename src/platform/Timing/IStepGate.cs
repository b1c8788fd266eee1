namespace Hyogen.Platform.Timing;

/// <summary>
/// Holds the fixed steps of a scene to what something outside the engine allows, such as the steps a server has
/// confirmed to every device of an online game.
/// </summary>
public interface IStepGate
{
    /// <summary>How many steps may run this frame, given how many the clock says are due (more to catch up).</summary>
    int Admit(int due);

    /// <summary>Runs at the start of each step, after game time has advanced and before any behaviour's step.</summary>
    void BeginStep();
}
