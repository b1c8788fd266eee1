using System.Net;
using Hyogen.Platform.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Hyogen.Server.Cluster;

internal sealed class ToldLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>How the nodes of a cluster find each other.</summary>
public sealed record Membership(string Kind, string? Host = null, int Port = 0)
{
    /// <summary>One node on this machine, needing nothing else: the default.</summary>
    public static readonly Membership Single = new("single");

    /// <summary>
    /// "redis://HOST:PORT": the nodes list themselves in a Redis server (one small process any node's operator can
    /// run); "primary://HOST:PORT": they join the node whose silo listens there, which must stay up; null or
    /// empty: <see cref="Single"/>.
    /// </summary>
    public static Membership? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return Single;
        }
        var split = text.Split("://", 2);
        if (split.Length != 2 || split[0] is not ("redis" or "primary"))
        {
            return null;
        }
        var colon = split[1].LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(split[1][(colon + 1)..], out var port) || port is < 1 or > 65535)
        {
            return null;
        }
        var host = split[1][..colon].Trim('[', ']');
        return host.Length == 0 ? null : new Membership(split[0], host, port);
    }

    public override string ToString() => Kind == "single" ? "single" : $"{Kind}://{Host}:{Port}";
}

/// <summary>
/// This node's silo in the cluster that holds the lobby. The relay never passes through it: only the lobby's few
/// calls per room do.
/// </summary>
public sealed class ClusterNode : IAsyncDisposable
{
    public const int DefaultSiloPort = 11111;
    public const string ClusterName = "hyogen";

    private readonly IHost host;

    private readonly Log log;

    private ClusterNode(IHost host, Log log)
    {
        this.host = host;
        this.log = log;
    }

    /// <summary>The most a stopping node waits for its silo to leave the cluster: with the membership store gone
    /// (Redis stopped first) the leave never completes, and the node would hang on Ctrl+C or SIGTERM for good.</summary>
    public static readonly TimeSpan LeaveWithin = TimeSpan.FromSeconds(15);

    public IGrainFactory Grains => host.Services.GetRequiredService<IGrainFactory>();

    /// <summary>This silo's address in the cluster (its endpoint and the moment it started).</summary>
    public SiloAddress Silo => host.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;

    /// <summary>How long a node tries to join its cluster before it gives up with an error.</summary>
    public static readonly TimeSpan JoinWithin = TimeSpan.FromSeconds(30);

    public static async Task<ClusterNode> Start(Membership membership, int siloPort, IPAddress advertise, Log log, CancellationToken cancel = default)
    {
        var builder = Host.CreateDefaultBuilder()
            .ConfigureLogging(l => l.ClearProviders())
            // The server command owns Ctrl+C and the end of the process; the silo only stops when told.
            .ConfigureServices(s => s.AddSingleton<IHostLifetime, ToldLifetime>())
            .UseOrleans(silo =>
            {
                switch (membership.Kind)
                {
                    case "redis":
                        silo.UseRedisClustering(o => o.ConfigurationOptions = new StackExchange.Redis.ConfigurationOptions
                        {
                            EndPoints = { { membership.Host!, membership.Port } },
                            AbortOnConnectFail = false,
                        });
                        break;
                    case "primary":
                        silo.UseDevelopmentClustering(new IPEndPoint(Dns.GetHostAddresses(membership.Host!)[0], membership.Port));
                        break;
                    default:
                        silo.UseLocalhostClustering(siloPort, gatewayPort: 0, serviceId: ClusterName, clusterId: ClusterName);
                        break;
                }
                if (membership.Kind != "single")
                {
                    silo.Configure<ClusterOptions>(o =>
                    {
                        o.ClusterId = ClusterName;
                        o.ServiceId = ClusterName;
                    });
                    // A wrong or dead primary would otherwise keep the node silent for the library's five minutes.
                    silo.Configure<ClusterMembershipOptions>(o => o.MaxJoinAttemptTime = JoinWithin);
                    silo.ConfigureEndpoints(advertise, siloPort, gatewayPort: 0, listenOnAnyHostAddress: !IPAddress.IsLoopback(advertise));
                }
            });
        var host = builder.Build();
        await host.StartAsync(cancel);
        log.Info($"server: cluster node up ({membership}, silo port {siloPort})");
        return new ClusterNode(host, log);
    }

    public async ValueTask DisposeAsync()
    {
        var stopping = host.StopAsync(TimeSpan.FromSeconds(10));
        if (await Task.WhenAny(stopping, Task.Delay(LeaveWithin)) != stopping)
        {
            log.Warn($"server: the silo did not leave the cluster within {LeaveWithin.TotalSeconds} s; stopped without it");
            return;
        }
        host.Dispose();
    }
}
