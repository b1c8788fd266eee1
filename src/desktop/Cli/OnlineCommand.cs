/*
 * Offers two ways into online play: hosting the matchmaking and relay server, and fighting one
 * online battle as a client. The server command checks its options, then starts a cluster node, a
 * lobby built on that node and a match server built on that lobby; it blocks until told to stop
 * and takes the three down in reverse order. The battle path settles the server address before it
 * opens the save, then either hands over to the window in Play or drives an engine without one. In
 * both battle modes the store is asked for a failed write before success is reported.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Hyogen.Desktop.Net;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Services;
using Hyogen.Server;
using Hyogen.Server.Cluster;

namespace Hyogen.Desktop.Cli;

/// <summary>`hyogen server` and `hyogen battle --online`: the game's own server, and an online battle without a window.</summary>
internal static class OnlineCommand
{
    /// <summary>
    /// The action blocks its thread until Ctrl+C, SIGTERM or the token from stopWhen. That function
    /// is called only once the server is listening; without it only the two signals end the wait.
    /// </summary>
    public static Command ServerCommand(TextWriter output, TextWriter error, Func<CancellationToken>? stopWhen = null)
    {
        var port = new Option<int>("--port") { Description = "the UDP port to listen on", DefaultValueFactory = _ => ServerOptions.DefaultPort };
        var bind = new Option<string>("--bind") { Description = "the address to listen on (127.0.0.1: this machine only; 0.0.0.0: every network)", DefaultValueFactory = _ => "127.0.0.1" };
        var stepMs = new Option<double>("--step-ms") { Description = "real milliseconds per battle step (20 is the game's pace; less for tests and load runs)", DefaultValueFactory = _ => 20 };
        var cluster = new Option<string?>("--cluster") { Description = "share one lobby with other nodes: redis://HOST:PORT (a Redis server lists the nodes) or primary://HOST:PORT (the node whose silo listens there); none: this node alone" };
        var siloPort = new Option<int>("--silo-port") { Description = "the TCP port this node's silo talks to the others on", DefaultValueFactory = _ => ClusterNode.DefaultSiloPort };
        var publicHost = new Option<string?>("--public-host") { Description = "the host players sent here by other nodes connect to (by default the --bind address)" };
        var command = new Command("server", "run the matchmaking and relay server for online battles until stopped (Ctrl+C)") { port, bind, stepMs, cluster, siloPort, publicHost };
        command.SetAction(r =>
        {
            var p = r.GetValue(port);
            var ms = r.GetValue(stepMs);
            var parsed = IPAddress.TryParse(r.GetValue(bind), out var address);
            // Only the first problem found is reported. The finite test on ms has to be there
            // because NaN compares false with both bounds and would otherwise pass. Port 0 is
            // accepted for --port, while the silo port starts at 1.
            string? problem = p is < 0 or > 65535 ? "--port takes a port from 0 to 65535"
                : !parsed ? "--bind takes an IP address such as 127.0.0.1 or ::1"
                : !double.IsFinite(ms) || ms < 0.05 || ms > 1000 ? "--step-ms takes milliseconds from 0.05 to 1000"
                : Membership.Parse(r.GetValue(cluster)) == null ? "--cluster takes redis://HOST:PORT or primary://HOST:PORT"
                : r.GetValue(siloPort) is < 1 or > 65535 ? "--silo-port takes a port from 1 to 65535"
                : address is { } a && a.Equals(IPAddress.Any) && r.GetValue(publicHost) == null && r.GetValue(cluster) != null
                    ? "--public-host is needed when a node of a cluster listens on every network"
                : null;
            if (problem != null)
            {
                return CommandLine.Refuse(error, command, problem);
            }
            using var log = Log.ToWriter(output);
            ClusterNode node;
            try
            {
                // The action is synchronous, so it waits here; GetResult rethrows the start-up
                // exception itself, not an AggregateException.
                node = ClusterNode.Start(Membership.Parse(r.GetValue(cluster))!, r.GetValue(siloPort), address!, log).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The innermost exception is shown, since wrappers around it tend to hide the
                // actual cause.
                error.WriteLine($"hyogen: the cluster node did not start: {e.GetBaseException().Message}");
                return CommandLine.Failure;
            }
            var nodeName = $"{r.GetValue(publicHost) ?? address!.ToString()}:{p}";
            var lobby = new ClusterLobby(node.Grains, nodeName, node.Silo, log);
            using var server = new MatchServer(new ServerOptions
            {
                Port = p, Bind = address!, StepMilliseconds = ms, Log = log, Lobby = lobby, Node = nodeName, PublicHost = r.GetValue(publicHost),
            });
            try
            {
                server.Start();
            }
            catch (IOException e)
            {
                error.WriteLine($"hyogen: {e.Message}");
                // Neither the lobby nor the node is in a using, so this early return disposes both
                // by hand, the lobby first because it works on the node's grains.
                lobby.DisposeAsync().AsTask().GetAwaiter().GetResult();
                node.DisposeAsync().AsTask().GetAwaiter().GetResult();
                return CommandLine.Failure;
            }
            // Printed only after Start has returned, so whoever waits for this line knows that
            // start-up succeeded.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hyogen server: listening on {address} port {server.Port}"));
            using var stop = new ManualResetEventSlim();
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                // Without this the runtime would end the process as soon as the handler returns,
                // and the teardown below would not run.
                e.Cancel = true;
                stop.Set();
            };
            Console.CancelKeyPress += onCancel;
            // A service manager stops the server with SIGTERM: it leaves as after Ctrl+C, its silo leaving the cluster.
            using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                stop.Set();
            });
            try
            {
                // A signal makes Wait return and a cancelled token makes it throw; both carry on
                // to the same teardown and the Ok status.
                stop.Wait(stopWhen?.Invoke() ?? CancellationToken.None);
            }
            catch (OperationCanceledException)
            {
            }
            // The event is static and outlives this command: a handler left on it would go on
            // swallowing Ctrl+C after the server has gone.
            Console.CancelKeyPress -= onCancel;
            // The server goes first because it was given the lobby, and the lobby before the node
            // it was built on.
            server.Stop();
            lobby.DisposeAsync().AsTask().GetAwaiter().GetResult();
            node.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return CommandLine.Ok;
        });
        return command;
    }

    public static int RunBattle(Session session, string? serverText, float seconds, bool headless, bool autoplay, TextWriter output,
        TextWriter error, Command command)
    {
        // Checked before the log and the save are opened, so a missing display leaves both
        // untouched.
        if (!headless && Host.DisplayCheck.Problem() is { } noDisplay)
        {
            Faults.Say(error, noDisplay);
            return CommandLine.Failure;
        }
        using var log = session.OpenLog();
        ServerAddress address;
        if (serverText != null)
        {
            if (ServerAddress.Parse(serverText) is not { } parsed)
            {
                return CommandLine.Refuse(error, command, "--server takes host or host:port");
            }
            address = parsed;
        }
        else
        {
            // A problem with the settings is only logged; the battle goes on with whatever Load
            // returned.
            var settings = Hyogen.Services.GameSettings.Load(Desktop.Services.XdgSettingsFile.Default(), out var problem);
            if (problem != null)
            {
                log.Warn($"settings: {problem}");
            }
            address = ServerAddress.FromSettings(settings, log);
        }
        using var store = session.OpenStore(log);
        if (!headless)
        {
            // The battle runs to its end while the arguments are evaluated, so AfterWrites looks
            // at the store only afterwards and sees failures from the whole battle.
            return Faults.AfterWrites(store, error, Play.OnlineBattle(store, log, error, address, autoplay));
        }
        Hyogen.Server.Protocol.LibraryLog.RouteTo(log);
        using var client = new LiteNetClient(address, log);
        var engine = HyogenGame.CreateEngine(new EngineOptions
        {
            Store = store,
            Log = log,
            Network = client,
            App = new HeadlessAppServices { InternetReachable = true },
        });
        // No one can press anything without a window, so this side plays itself whatever the
        // autoplay parameter says.
        var run = new OnlineBattleRun(engine, seconds, autoplay: true);
        // The time given grows with the battle: for seconds = 60 it is MatchmakingSeconds + 60 * 4
        // + 60, that is 300 seconds on top of the matchmaking.
        OnlineBattleRun.RunAll([run], TimeSpan.FromSeconds(OnlineBattleRun.MatchmakingSeconds + seconds * 4 + 60));
        engine.Shutdown();
        // A failed save outranks the battle's result: the status is 1 and the result is not
        // printed, even if the battle was fought to its end. Shutdown comes first so that a write
        // made during it counts too.
        if (Faults.AfterWrites(store, error, CommandLine.Ok) != CommandLine.Ok)
        {
            return CommandLine.Failure;
        }
        // A run that ended with no outcome counts as a failure and shares the message for a
        // missing opponent.
        if (run.Outcome is "no-server" or "no-opponent" or null)
        {
            error.WriteLine(run.Outcome == "no-server"
                ? $"hyogen: no server at {address} ({client.LastDisconnectReason ?? "no answer"})"
                : $"hyogen: no opponent found on {address}");
            return CommandLine.Failure;
        }
        output.WriteLine(run.Describe());
        return CommandLine.Ok;
    }
}
