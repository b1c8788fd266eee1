using Hyogen.Platform.Objects;

namespace Hyogen.Services;

/// <summary>The matchmaking's connection: a search for an opponent starts with a connect; the home scene drops the
/// connection whenever it starts and when a search is cancelled.</summary>
public interface IMatchmaking
{
    void Connect();

    void Disconnect();
}

/// <summary>No online service: a search waits for an opponent who never comes, until the player cancels it.</summary>
public sealed class NoMatchmaking : Behaviour, IMatchmaking
{
    public void Connect()
    {
    }

    public void Disconnect()
    {
    }
}
