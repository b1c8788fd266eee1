namespace Hyogen.Actors;

public sealed partial class c4
{
    /// <summary>Income and unit creation of town buildings; sets <paramref name="ended"/> to end this step.</summary>
    partial void EconomyStep(ref bool ended);

    /// <summary>Wall death and the change of side of buildings at 0 hit points.</summary>
    partial void DeathAndCaptureStep();

    /// <summary>Construction, regeneration and firing cadence; sets <paramref name="ended"/> to end this step.</summary>
    partial void StructureStep(ref bool ended);

    protected override void FixedStep()
    {
        var ended = false;
        EconomyStep(ref ended);
        if (ended)
        {
            return;
        }
        DeathAndCaptureStep();
        time += Platform.Timing.Clock.FixedDelta;
        StructureStep(ref ended);
        if (ended)
        {
            return;
        }
    }
}
