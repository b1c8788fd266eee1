namespace Hyogen.Services;

/// <summary>The matchmaking's connection: a search for an opponent starts with a connect; the home scene drops the
/// connection whenever it starts and when a search is cancelled.</summary>
public interface IMatchmaking
{
    void Connect();

    void Disconnect();
}
