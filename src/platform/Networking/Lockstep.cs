using System.Security.Cryptography;
using System.Text;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Timing;

namespace Hyogen.Platform.Networking;

/// <summary>
/// Keeps the devices of a room in step: a scene's fixed steps run only as far as the server has confirmed them,
/// every call is carried out at the start of the step the server stamped on it, and every second the shared state
/// is hashed and reported, so the server can tell when two devices have drifted apart.
/// </summary>
public sealed class Lockstep : IStepGate
{
    /// <summary>One report a second of game time.</summary>
    public const int HashEverySteps = 50;

    /// <summary>Confirmed steps left waiting before the device runs faster to catch up.</summary>
    public const int Slack = 2;

    /// <summary>Extra steps a frame while catching up, so a long stall is caught up over a few frames, not one.</summary>
    public const int MaxCatchUp = 10;

    private const int KeptStates = 4;

    private readonly Queue<RemoteCall> pending = new();
    private readonly Queue<(long Step, string State)> recent = new();
    private readonly Log log;
    private Action<RemoteCall>? handler;
    private Func<string>? describe;

    public Lockstep(Log log, Action<long, string>? reportHash = null)
    {
        this.log = log;
        ReportHash = reportHash;
    }

    /// <summary>Steps carried out so far; step 1 is the scene's first.</summary>
    public long Step { get; private set; }

    /// <summary>The last step the server has confirmed.</summary>
    public long Confirmed { get; private set; }

    public int DesyncCount { get; private set; }

    /// <summary>The most steps one frame runs; one makes every step's end visible to whoever watches the frames.</summary>
    public int MaxStepsPerFrame { get; set; } = int.MaxValue;

    /// <summary>No step past this one runs, confirmed or not: for runs that must end on the same step everywhere.</summary>
    public long StopAfter { get; set; } = long.MaxValue;

    /// <summary>The first step at which the devices were found apart; 0 while they agree.</summary>
    public long FirstDesyncStep { get; private set; }

    /// <summary>The last hash reported, with its step.</summary>
    public (long Step, string Hash) LastReport { get; private set; }

    public Action<long, string>? ReportHash { get; set; }

    private readonly System.Diagnostics.Stopwatch sinceConfirmation = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Real seconds since the server last confirmed a step: a stalled connection shows here first.</summary>
    public double SecondsSinceConfirmation => sinceConfirmation.Elapsed.TotalSeconds;

    /// <summary>Raised with the step whose hashes differed.</summary>
    public event Action<long>? Desynced;

    /// <summary>Raised with each report: the step and the hash of the state after it.</summary>
    public event Action<long, string>? Reported;

    /// <summary>Raised with each call as it is carried out.</summary>
    public event Action<RemoteCall>? Applied;

    /// <summary>The scene's side: what carries out the calls and what describes the state both devices share.</summary>
    public void Bind(Action<RemoteCall> carryOut, Func<string> describeSharedState)
    {
        handler = carryOut;
        describe = describeSharedState;
    }

    public void Unbind()
    {
        handler = null;
        describe = null;
    }

    /// <summary>The server confirms every step up to this one, with the calls stamped on them, in its order.</summary>
    public void Confirm(long upTo, IEnumerable<RemoteCall> calls)
    {
        foreach (var call in calls)
        {
            if (call.Step <= Step || call.Step > upTo)
            {
                // A step already carried out cannot take a call any more; the server never sends one.
                log.Warn($"network: call refused, stamped for step {call.Step} while at step {Step}: {call}");
                continue;
            }
            pending.Enqueue(call);
        }
        if (upTo > Confirmed)
        {
            Confirmed = upTo;
            sinceConfirmation.Restart();
        }
    }

    private long heldAfter = long.MaxValue;

    /// <summary>
    /// No step past this one runs until <see cref="Release"/>: something the server said once it had confirmed this
    /// step waits for the device to get there, so that it lands where it happened, not wherever the device was.
    /// </summary>
    public void HoldAfter(long step) => heldAfter = Math.Min(heldAfter, step);

    public void Release() => heldAfter = long.MaxValue;

    public int Admit(int due)
    {
        var available = Math.Min(Math.Min(Confirmed, StopAfter), heldAfter) - Step;
        if (available <= 0)
        {
            return 0;
        }
        var run = (int)Math.Min(due, available);
        var backlog = available - run;
        if (backlog > Slack)
        {
            run += (int)Math.Min(backlog - Slack, MaxCatchUp);
        }
        return Math.Min(run, MaxStepsPerFrame);
    }

    public void BeginStep()
    {
        Step++;
        var finished = Step - 1;
        if (finished > 0 && finished % HashEverySteps == 0 && describe != null)
        {
            Report(finished, describe());
        }
        while (pending.TryPeek(out var call) && call.Step <= Step)
        {
            pending.Dequeue();
            if (handler == null)
            {
                log.Warn($"network: nothing in the scene carries out {call}");
                continue;
            }
            handler(call);
            Applied?.Invoke(call);
        }
    }

    private void Report(long step, string state)
    {
        var hash = HashOf(state);
        recent.Enqueue((step, state));
        while (recent.Count > KeptStates)
        {
            recent.Dequeue();
        }
        LastReport = (step, hash);
        ReportHash?.Invoke(step, hash);
        Reported?.Invoke(step, hash);
    }

    /// <summary>The shared state of one of the last few reported steps, or null when it is no longer kept.</summary>
    public string? KeptState(long step) => recent.FirstOrDefault(r => r.Step == step).State;

    public static string HashOf(string state) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(state)))[..16];

    /// <summary>
    /// The server found the devices' hashes of this step apart: counted, logged with this device's state of that
    /// step (to compare with the other device's log), and passed on to the scene.
    /// </summary>
    public void NoteDesync(long step)
    {
        DesyncCount++;
        if (FirstDesyncStep == 0)
        {
            FirstDesyncStep = step;
        }
        var kept = KeptState(step);
        log.Error($"network: the devices differ at step {step}" + (kept != null ? $"; this device's state: {kept}" : ""));
        Desynced?.Invoke(step);
    }
}
